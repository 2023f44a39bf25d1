namespace Wisp.Engine.Animation;

/// <summary>A broad body pose the renderer can draw procedurally for an animation state.</summary>
public enum PoseKind
{
    Idle,
    Walk,
    Run,
    Sit,
    Sleep,
    Dance,
    Panic,
    Fall,
    Attack,
    Hit,
    Die,
    Talk,
    Jump,
    Celebrate,
    Scared,
    Slip,
    Push,
    Kneel,
}

namespace Wisp.Engine.Animation;

/// <summary>The argument an animation event passes to its method.</summary>
public enum AnimationEventArgumentKind
{
    None,
    String,
    Int,
    Float,
}

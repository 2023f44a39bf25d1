namespace Wisp.Engine.Scenes;

/// <summary>
/// A scene loading in the background. Progress climbs to 0.9 and stops there until activation is
/// allowed; the scene then activates between frames and progress reads 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => Index = index;

    public int Index { get; }

    /// <summary>0..1; holds at 0.9 while activation is not allowed.</summary>
    public float Progress { get; internal set; }

    /// <summary>When false the loaded scene waits; set true to let it activate.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    internal double Elapsed;
}

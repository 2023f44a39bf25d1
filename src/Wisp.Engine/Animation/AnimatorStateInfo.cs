namespace Wisp.Engine.Animation;

/// <summary>What an animator is playing: the state, its clip length and how far along it is.</summary>
public readonly record struct AnimatorStateInfo(string Name, float Length, float NormalizedTime, bool Loop, float Speed)
{
    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}

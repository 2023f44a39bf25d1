namespace Wisp.Engine.Animation;

/// <summary>The kind of an animation controller parameter.</summary>
public enum AnimatorParameterType
{
    Bool,
    Float,
    Int,
    Trigger,
}

namespace Wisp.Engine.Animation;

/// <summary>A call at a clip time (seconds): a method by name on the node's components, with at most one constant argument.</summary>
public sealed record AnimationEvent(float Time, string Function, AnimationEventArgumentKind ArgumentKind = AnimationEventArgumentKind.None,
    string StringArgument = "", int IntArgument = 0, float FloatArgument = 0f);

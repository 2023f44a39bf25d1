namespace Wisp.Engine.Animation;

/// <summary>A parameter declared by a controller: its name, kind and start value.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f);

using Wisp.Engine.Core;

namespace Wisp.Engine.Particles;

/// <summary>A colour at a time 0..1 of a gradient.</summary>
public record struct GradientColorKey(float Time, Color Color);

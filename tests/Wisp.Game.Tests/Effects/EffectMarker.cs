using Wisp.Engine.Core;

namespace Wisp.Game.Tests.Effects;

/// <summary>A component that does nothing, to make plain node templates from one-node documents.</summary>
public class EffectMarker : Component
{
}

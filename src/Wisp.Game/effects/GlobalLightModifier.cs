using Wisp.Engine.Core;
using Wisp.Game.Core;

namespace Wisp.Game.Effects;

/// <summary>Sets the gameplay scene's global light to this level's brightness and, when given, its colour.</summary>
public class GlobalLightModifier : Component
{
    public float intensity;

    /// <summary>The level's light colour; fully transparent (the default) keeps the scene's.</summary>
    public Color color = Color.Clear;

    public override void Start()
    {
        var light = GameManager.get.globalLight;
        if (!Alive(light)) return;
        light.intensity = intensity;
        if (color.A > 0f) light.color = color;
    }
}

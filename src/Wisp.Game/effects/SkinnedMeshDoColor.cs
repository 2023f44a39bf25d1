using Wisp.Engine.Core;
using Wisp.Engine.Rendering;
using Wisp.Engine.Tweens;

namespace Wisp.Game.Effects;

/// <summary>Tints a character's skin to a colour on request.</summary>
public class SkinnedMeshDoColor : Component
{
    public Color color;
    public float duration = 0.2f;

    /// <summary>Tweens the skin's material colour to <see cref="color"/> over <see cref="duration"/>.</summary>
    public void DoColor()
    {
        var skin = GetComponent<SkinnedMeshRenderer>();
        if (!Alive(skin)) return;
        Tweens.To(() => skin.material.color, c => skin.material.color = c, color, duration, skin);
    }
}

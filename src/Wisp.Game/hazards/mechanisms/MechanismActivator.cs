using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Rendering;

namespace Wisp.Game.Hazards.Mechanisms;

/// <summary>A gauge that particle hits fill one step at a time; its marker glows towards cyan and, when full, it raises <see cref="onMechanismActivated"/> once.</summary>
public class MechanismActivator : Component
{
    public GameEvent onMechanismActivated = new();
    public GameEvent onMechanismStart = new();
    public bool mechanismStarted;
    public bool filled;
    public int maxCount = 20;
    public int currentCount;
    public MeshRenderer? marker;
    public Color c;

    /// <summary>The marker's glow when the gauge is full.</summary>
    public static readonly Color FullColor = new(0f, 1f, 1f);

    /// <summary>One hit: one step of the gauge; nothing once full.</summary>
    public void IncreaseCount()
    {
        if (filled) return;
        if (!mechanismStarted)
        {
            mechanismStarted = true;
            onMechanismStart.Invoke();
        }
        currentCount++;
        float fraction = maxCount > 0 ? (float)currentCount / maxCount : 1f;
        if (Alive(marker)) marker.Material.SetColor(Material.EmissionProperty, Color.Lerp(c, FullColor, fraction));
        if (currentCount < maxCount) return;
        filled = true;
        onMechanismActivated.Invoke();
    }
}

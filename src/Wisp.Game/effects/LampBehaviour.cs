using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Sequences;

namespace Wisp.Game.Effects;

/// <summary>A lamp that can break down: it flickers a few times and goes dark for good.</summary>
public class LampBehaviour : Component
{
    public Node? light;

    /// <summary>Starts the breakdown flicker.</summary>
    public void Malfunction() => StartSequence(MalfunctionBlink());

    private IEnumerator MalfunctionBlink()
    {
        Set(false);
        yield return Wait.Seconds(0.1f);
        Set(true);
        yield return Wait.Seconds(0.1f);
        Set(false);
        yield return Wait.Seconds(0.1f);
        Set(true);
        yield return Wait.Seconds(0.1f);
        Set(false);
        yield return Wait.Seconds(0.25f);
        Set(true);
        yield return Wait.Seconds(0.4f);
        Set(false);
    }

    private void Set(bool on)
    {
        if (Alive(light)) light.SetActive(on);
    }
}

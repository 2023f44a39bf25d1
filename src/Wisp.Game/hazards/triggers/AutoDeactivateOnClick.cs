using System.Collections;
using Wisp.Engine.Core;
using Wisp.Engine.Events;
using Wisp.Engine.Input;

namespace Wisp.Game.Hazards.Triggers;

/// <summary>A panel that closes on a tap once it has been up a moment, or by itself a little later.</summary>
public class AutoDeactivateOnClick : Component
{
    public GameEvent OnDeactivate = new();
    public bool mintimePassed;
    public bool maxTimePassed;
    public float currentTimePassed;

    /// <summary>Seconds during which taps are ignored.</summary>
    public const float MinTime = 1.5f;

    /// <summary>Seconds after which the panel closes by itself.</summary>
    public const float MaxTime = 2.75f;

    public override void Start() => StartSequence(DeactivateOnPress());

    public override void Update()
    {
        currentTimePassed += Time.DeltaTime;
        if (currentTimePassed > MinTime) mintimePassed = true;
        if (currentTimePassed > MaxTime) maxTimePassed = true;
    }

    private IEnumerator DeactivateOnPress()
    {
        while (!(mintimePassed && TouchBegan()) && !maxTimePassed) yield return null;
        Node.SetActive(false);
        OnDeactivate.Invoke();
    }

    private static bool TouchBegan()
    {
        int count = Input.TouchCount;
        for (int i = 0; i < count; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) return true;
        return false;
    }
}

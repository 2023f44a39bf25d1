/*
 * Counts the vibration requests a haptics component makes on a headless rig: one from its start
 * when flagged, then one for each direct call, whatever the flag says.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Services;
using Wisp.Game.Effects;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.Effects;

public class HapticsTriggerTests
{
    [Theory]
    [InlineData(HapticKind.LightImpact, true, 1)]
    [InlineData(HapticKind.Warning, true, 1)]
    [InlineData(HapticKind.HeavyImpact, false, 0)]
    public void A_trigger_vibrates_at_start_only_when_asked_and_on_every_call(HapticKind kind, bool atStart, int atStartCount)
    {
        using var rig = new LevelRig();
        var trigger = new Node("Buzz").AddComponent<HapticsTrigger>();
        trigger.hapticType = kind;
        trigger.vibrateAtStart = atStart;
        // Drops requests made during setup; the component's start request comes only in the steps
        // below.
        rig.Haptics.ClearRequests();

        rig.Host.Step(2);
        Assert.Equal(atStartCount, rig.Haptics.Count(kind));

        trigger.DoHaptics();
        trigger.DoHaptics();
        Assert.Equal(atStartCount + 2, rig.Haptics.Count(kind));
        // Equal totals rule out requests of another kind.
        Assert.Equal(atStartCount + 2, rig.Haptics.Requests.Count);
    }
}

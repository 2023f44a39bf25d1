/*
 * Checks how a single drum reacts to taps at chosen moments after it lights up. Most tests run a
 * one-drum rig to the first lighting, take that time from LitAt and measure from it; two others
 * leave the game unstarted and drive the drum directly. Outcomes are read from the drum's state
 * and from the rig's counts of losses, haptics and sounds.
 */
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Minigames;

/// <summary>How a tap on a lit drum is judged: too early, in the window, or too late.</summary>
public class DrumTimingTests
{
    [Theory]
    // Normal marker: full at 1.4 s, window (0.5 s, 1.9 s].
    [InlineData(false, 0.3f, false)]
    [InlineData(false, 0.45f, false)]
    [InlineData(false, 0.55f, true)]
    [InlineData(false, 1.0f, true)]
    [InlineData(false, 1.45f, true)]
    [InlineData(false, 1.7f, true)]
    // Fast marker: full at 1.25 s, window (0.5 s, 1.75 s].
    [InlineData(true, 0.3f, false)]
    [InlineData(true, 1.0f, true)]
    [InlineData(true, 1.55f, true)]
    public void A_tap_is_good_only_past_half_a_second_and_up_to_half_a_second_after_the_marker_fills(bool fast, float tapAfter, bool good)
    {
        using var rig = new DrumsRig(1, setUp: g => g.harderMode = fast);
        var drum = rig.Drums[0];
        rig.StartAndRunToFirstDrum();
        float lit = rig.LitAt[drum][0];
        Assert.Equal(fast ? DrumTrigger.FastGrowTime : DrumTrigger.NormalGrowTime, drum.tweener!.Duration);

        // Runs until 0.1 s past the tap, counted from the lighting: a tap at 0.3 s gives a 0.4 s
        // run. That is long enough for the touch to be handled and short enough for the face to
        // still show its verdict colour.
        rig.Play(tapAfter + 0.1f - (rig.Now - lit), tapAfter);

        // Good and bad taps alike vibrate and sound once; the loss, the text, the particles and
        // the face colour tell them apart.
        Assert.Equal(1, rig.LightHaptics);
        Assert.Equal(1, rig.Plays(drum));
        Assert.False(drum.innerMarker!.ActiveSelf);
        // Even a tap that cuts the growth short leaves the hidden marker at its full size.
        Assert.Equal(new Vector3(0.8f, 1f, 0.8f), drum.innerMarker.LocalScale);
        Assert.False(drum.IsArmed);
        Assert.Equal(good ? 0 : 1, rig.Losses);
        Assert.Equal(!good, rig.TryAgain.ActiveSelf);
        Assert.Equal(good, drum.GetComponent<ParticleSystem>()!.IsPlaying);
        var face = DrumsRig.Face(drum);
        Assert.True(good ? face.G > face.R : face.R > face.G, $"face colour {face}");
    }

    [Theory]
    [InlineData(false, 1.9f)]
    [InlineData(true, 1.75f)]
    public void No_tap_loses_half_a_second_after_the_marker_fills(bool fast, float lossAfter)
    {
        using var rig = new DrumsRig(1, setUp: g => g.harderMode = fast);
        var drum = rig.Drums[0];
        rig.StartAndRunToFirstDrum();
        float lit = rig.LitAt[drum][0];

        // Stops 0.05 s before the deadline, then steps to 0.05 s past it: 1.85 s and 1.95 s for
        // the normal marker. At the first stop the marker is already full, so the drum is in its
        // extra time.
        rig.Run(lossAfter - 0.05f - (rig.Now - lit));
        Assert.Equal(0, rig.Losses);
        Assert.True(drum.onExtraTime);
        Assert.True(drum.innerMarker!.ActiveSelf);

        rig.Run(0.1f);
        Assert.Equal(1, rig.Losses);
        Assert.False(drum.onExtraTime);
        Assert.False(drum.innerMarker.ActiveSelf);
        // Timed out, it still holds its finished tween.
        Assert.True(drum.IsArmed);
        Assert.Equal(0, rig.LightHaptics);
    }

    [Fact]
    public void The_face_flashes_back_to_white_after_a_good_tap()
    {
        using var rig = new DrumsRig(1);
        var drum = rig.Drums[0];
        rig.StartAndRunToFirstDrum();
        rig.Play(1.1f, 1.0f);
        Assert.True(DrumsRig.Face(drum).G > DrumsRig.Face(drum).R);
        rig.Run(0.45f);
        Assert.Equal(Color.White, DrumsRig.Face(drum));
    }

    [Fact]
    public void A_tap_on_a_collider_in_front_of_the_drum_does_not_press_it()
    {
        using var rig = new DrumsRig(1);
        var drum = rig.Drums[0];
        // Sits 3 units above the drum, between it and the camera looking down, so the tap meets
        // this collider first.
        var cover = new Node("Cover") { LocalPosition = drum.Node.Position + new Vector3(0, 3, 0) };
        cover.AddComponent<BoxCollider>().size = new Vector3(1, 0.2f, 1);
        rig.StartAndRunToFirstDrum();

        rig.Play(1.1f, 1.0f);
        Assert.True(drum.IsArmed);
        Assert.Equal(0, rig.LightHaptics);
        Assert.Equal(0, rig.Plays(drum));
        // Brings the time since lighting to 2.1 s, past the 1.9 s limit, so the blocked tap ends
        // as a miss.
        rig.Run(1.0f);
        Assert.Equal(1, rig.Losses);
    }

    [Fact]
    public void A_tap_on_an_unlit_drum_does_nothing()
    {
        using var rig = new DrumsRig(1);
        var drum = rig.Drums[0];
        // Scheduled directly because Play only taps drums that have lit up.
        rig.ScheduleTap(drum);
        rig.Run(0.1f);
        Assert.Equal(0, rig.LightHaptics);
        Assert.Equal(0, rig.Plays(drum));
        Assert.Equal(0, rig.Losses);
    }

    [Fact]
    public void A_drum_lit_again_grows_from_nothing_to_its_full_size_whatever_its_size_then()
    {
        using var rig = new DrumsRig(1);
        var drum = rig.Drums[0];
        drum.ActivateMarker(false);
        // Halfway through the normal 1.4 s growth, so the second lighting interrupts a running
        // tween. The old tween must end, or two would drive the same scale.
        rig.Run(0.7f);
        var first = drum.tweener;
        drum.ActivateMarker(true);
        Assert.False(first!.IsActive);
        // Past the 1.25 s fast growth but short of the 1.75 s limit, so the marker is full and the
        // drum is waiting in its extra time.
        rig.Run(1.3f);
        Assert.Equal(new Vector3(0.8f, 1f, 0.8f), drum.innerMarker!.LocalScale);
        Assert.True(drum.onExtraTime);
    }
}

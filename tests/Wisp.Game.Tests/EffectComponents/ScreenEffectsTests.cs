/*
 * Checks how a screen reveals its picture after a delay, with a camera close-up for the first
 * screen shown, and how it pays out a coin. A builder makes a complete screen with its own camera
 * and a listener that logs each show; the tests then switch the screen on or off and step time to
 * either side of the expected moments. Whether a show is the first is a static flag shared by all
 * screens, so using one screen changes how the next behaves, and the first two tests need that
 * flag still set when they begin.
 */
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Effects;
using Wisp.Game.Player;
using Wisp.Game.Tests.Economy;

namespace Wisp.Game.Tests.EffectComponents;

public class ScreenEffectsTests
{
    /// <summary>
    /// Shows holds the frame number of each show event, so its length is the number of shows.
    /// </summary>
    private sealed record Screen(ScreenEffects Effects, Node Picture, VirtualCamera Cam, Possessable Possessable, List<int> Shows);

    private static Screen Make(string name, float delay, bool giveCoins = false)
    {
        var node = new Node(name) { Position = new Vector3(2f, 0f, 4f) };
        node.SetActive(false);
        node.AddComponent<SphereCollider>().radius = 0.5f;
        var possessable = node.AddComponent<Possessable>();
        var effects = node.AddComponent<ScreenEffects>();
        var picture = new Node("Picture", node);
        effects.screenRenderer = picture.AddComponent<SpriteRenderer>();
        // Hidden before the parent wakes, so the picture can appear only when a test or the effect
        // switches it on.
        picture.SetActive(false);
        var cam = new Node(name + " Cam").AddComponent<VirtualCamera>();
        cam.Priority = 0;
        effects.closeCam = cam;
        effects.delay = delay;
        effects.giveCoins = giveCoins;
        var shows = new List<int>();
        effects.OnScreenShow.AddListener(() => shows.Add(Runtime.Current.Time.FrameCount));
        node.SetActive(true);
        return new Screen(effects, picture, cam, possessable, shows);
    }

    [Fact]
    public void The_first_screen_waits_its_delay_on_the_close_up_and_the_next_waits_half_without_it()
    {
        using var rig = new LevelRig();
        var first = Make("First", delay: 1f);
        var second = Make("Second", delay: 1f);
        rig.Host.Step();

        first.Effects.SetScreenState(true);
        // The close-up and the block on leaving the body take hold within the call itself, before
        // any step.
        Assert.Equal(20, first.Cam.Priority);
        Assert.True(first.Possessable.unpossessionIsBlocked);
        rig.Host.StepSeconds(0.9f);
        Assert.False(first.Picture.ActiveSelf);
        // This brings the total to 1.05 s, just past the delay of 1 s, and the picture appears.
        rig.Host.StepSeconds(0.15f);
        Assert.True(first.Picture.ActiveSelf);
        Assert.Single(first.Shows);
        Assert.True(first.Possessable.unpossessionIsBlocked);
        // The camera stays on the screen for a while after the picture appears; by 1.85 s it has
        // been released, along with the block, and the shared flag is cleared.
        rig.Host.StepSeconds(0.8f);
        Assert.Equal(0, first.Cam.Priority);
        Assert.False(first.Possessable.unpossessionIsBlocked);
        Assert.False(ScreenEffects.isFirstTime);

        second.Effects.SetScreenState(true);
        Assert.Equal(0, second.Cam.Priority);
        Assert.False(second.Possessable.unpossessionIsBlocked);
        // Half of the 1 s delay is 0.5 s, so the picture is still hidden at 0.45 s and visible at
        // 0.55 s.
        rig.Host.StepSeconds(0.45f);
        Assert.False(second.Picture.ActiveSelf);
        rig.Host.StepSeconds(0.1f);
        Assert.True(second.Picture.ActiveSelf);
        Assert.Single(second.Shows);
        Assert.Equal(0, rig.Currencies.coinsThisLevel);
    }

    [Fact]
    public void Switching_a_screen_off_hides_it_at_once_without_the_camera_and_ends_the_first_show()
    {
        using var rig = new LevelRig();
        var screen = Make("Screen", delay: 1f);
        var next = Make("Next", delay: 1f);
        // Switched on by hand, so that switching the screen off has something to hide.
        screen.Picture.SetActive(true);
        rig.Host.Step();

        screen.Effects.SetScreenState(false);
        Assert.False(screen.Picture.ActiveSelf);
        // Leaves time for the first show to end, since the camera, the block and the shared flag
        // are checked only after it.
        rig.Host.StepSeconds(2f);
        Assert.Equal(0, screen.Cam.Priority);
        Assert.False(screen.Possessable.unpossessionIsBlocked);
        Assert.False(ScreenEffects.isFirstTime);

        // The next screen switched on is no longer the first: half the delay, no close-up.
        next.Effects.SetScreenState(true);
        Assert.Equal(0, next.Cam.Priority);
        rig.Host.StepSeconds(0.55f);
        Assert.True(next.Picture.ActiveSelf);
    }

    [Fact]
    public void A_screen_that_gives_coins_gives_one_however_often_it_is_shown()
    {
        using var rig = new LevelRig();
        rig.Fx.coinFromObjectEffect = LevelRig.Template<ParticleSystem>("CoinBurst");
        var screen = Make("Screen", delay: 0.2f, giveCoins: true);
        rig.Host.Step();

        screen.Effects.SetScreenState(true);
        rig.Host.StepSeconds(1.2f);
        // Off and on again gives a second full show; only alreadyGaveCoins keeps it from paying a
        // second coin.
        screen.Effects.SetScreenState(false);
        screen.Effects.SetScreenState(true);
        rig.Host.StepSeconds(1.2f);

        Assert.Equal(1, rig.Currencies.coinsThisLevel);
        Assert.True(screen.Effects.alreadyGaveCoins);
        // A single burst, at the position Make gives the screen, shows that the effect is also
        // limited to the one payment.
        var burst = Assert.Single(rig.Host.Runtime.Scenes.ActiveScene.Roots, n => n.Name == "CoinBurst");
        Assert.Equal(new Vector3(2f, 0f, 4f), burst.Position);
        Assert.Equal(2, screen.Shows.Count);
    }
}

/*
 * Runs the loading screen and the plain loading bar against loads of a simulated length and checks
 * what the player sees on the way. StartLoadingScreen registers the loading scene as 0 and a bare
 * menu as 1, then enters scene 0, whose manager starts loading the menu. The tests step to chosen
 * moments and read the bar's width, the ghost's place, the guardian's jump and the active scene's
 * index. The times passed to StepSeconds add up, so changing one step moves the later checks of
 * that test.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Audio;
using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Hosting;
using Wisp.Engine.UI;
using Wisp.Game.Core;

namespace Wisp.Game.Tests.Menu;

public class LoadingScreenTests
{
    /// <summary>
    /// References name nodes by their path from the root. Light and Skull start inactive, the bar
    /// starts at width 0 and the fader at alpha 0, so the tests can tell when the manager changes
    /// them.
    /// </summary>
    private const string LoadingJson = """
        {
          "nodes": [
            { "name": "Canvas", "components": [{ "type": "Canvas" }], "children": [
              { "name": "Fill", "components": [
                { "type": "RectTransform", "_sizeDelta": [0, 60] }, { "type": "Image", "raycastTarget": false } ] },
              { "name": "Fader", "components": [{ "type": "Image", "color": [0, 0, 0, 0], "raycastTarget": false }] }
            ] },
            { "name": "Ghost", "position": [4.5, 1, 3] },
            { "name": "Guardian", "position": [0, 0, 5], "components": [{ "type": "Animator", "controller": "Animations/Person" }] },
            { "name": "Light", "active": false },
            { "name": "Skull", "active": false },
            { "name": "Loading", "components": [
              { "type": "AudioSource", "clipName": "scared", "playOnAwake": false },
              { "type": "LoadingManager",
                "fillImage": { "ref": "Canvas/Fill" },
                "lightObject": { "ref": "Light" },
                "skull": { "ref": "Skull" },
                "guardianAnimator": { "ref": "Guardian" },
                "spookyTransform": { "ref": "Ghost" },
                "fader": { "ref": "Canvas/Fader" } } ] }
          ]
        }
        """;

    /// <summary>
    /// The load time and both scenes are set before scene 0 is entered, because the manager there
    /// starts a load that depends on them. The caller disposes the host.
    /// </summary>
    private static HeadlessHost StartLoadingScreen(float loadSeconds)
    {
        var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.SimulatedLoadSeconds = loadSeconds;
        scenes.Register(0, "Loading", scene => Document.LoadJsonInto(scene, LoadingJson));
        scenes.Register(1, "MainMenu", _ => new Node("Menu"));
        scenes.LoadSceneNow(0);
        return host;
    }

    /// <summary>
    /// Both documents in this class name their bar node Fill, so this serves the loading screen and
    /// the plain bar alike.
    /// </summary>
    private static float BarWidth(HeadlessHost host) => host.FindNode("Fill")!.GetComponent<RectTransform>()!.sizeDelta.X;

    /// <summary>
    /// The full bar is 700 wide. With an instant load, 1.5 s of the 3 s minimum gives 1.5 / 3 * 700
    /// = 350. With a 6 s load, 4.5 s gives 4.5 / 6 * 700 = 525, which means the held load's 0.9 has
    /// to count as a full bar.
    /// </summary>
    [Theory]
    // A load that is ready at once: the bar follows the 3 s minimum.
    [InlineData(0f, 1.5f, 350f)]
    [InlineData(0f, 2.9f, 676.7f)]
    // A slow load: the bar follows the load's progress (a held load reports 0.9 at the end).
    [InlineData(6f, 3f, 350f)]
    [InlineData(6f, 4.5f, 525f)]
    [InlineData(12f, 6f, 350f)]
    public void The_bar_follows_the_slower_of_the_load_and_the_minimum_time(float loadSeconds, float at, float width)
    {
        using var host = StartLoadingScreen(loadSeconds);
        host.StepSeconds(at);
        // One frame of slack: the load reports its progress at the end of a frame.
        Assert.InRange(BarWidth(host), width - 8f, width + 1f);
        var ghostX = host.FindNode("Ghost")!.Position.X;
        // The ghost slides from x 4.5 to x 2 in step with the bar: at a width of 350 it stands at
        // 4.5 - 2.5 / 2 = 3.25. The real width is used here, so the frame of slack above does not
        // matter.
        Assert.Equal(4.5f + (2f - 4.5f) * BarWidth(host) / 700f, ghostX, 3);
        // FindNode passes over inactive nodes, so finding nothing means the skull is still hidden.
        Assert.False(host.FindNode("Skull") is not null);
        Assert.Equal(0, host.Runtime.Scenes.ActiveScene.Index);
    }

    /// <summary>
    /// The second value is when the bar fills: the longer of the load time and the 3 s minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(7f, 7f)]
    public void A_full_bar_scares_the_guardian_fades_to_black_and_lets_the_menu_in(float loadSeconds, float full)
    {
        using var host = StartLoadingScreen(loadSeconds);
        var guardian = host.FindNode("Guardian")!;
        var guardianStart = guardian.Position;
        // Stops 0.1 s short of a full bar; the next 0.15 s then ends 0.05 s past it, so the
        // completion is caught between the two.
        host.StepSeconds(full - 0.1f);
        var manager = host.Find<LoadingManager>()!;
        Assert.False(manager.LoadingCompleted);

        host.StepSeconds(0.15f);
        Assert.True(manager.LoadingCompleted);
        Assert.Equal(700f, BarWidth(host));
        Assert.Equal(2f, host.FindNode("Ghost")!.Position.X, 4);
        Assert.NotNull(host.FindNode("Light"));
        Assert.NotNull(host.FindNode("Skull"));

        // 0.05 s later the scare: the sound, the trigger and a jump in place.
        host.StepSeconds(0.3f);
        Assert.Contains(host.Runtime.Service<AudioMixer>().PlayLog, r => r.ClipName == "scared");
        Assert.Equal("Scared", guardian.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(guardian.Position.Y > guardianStart.Y + 0.5f);
        // This is 0.65 s after the bar filled, by when the jump has to have landed exactly where
        // it began.
        host.StepSeconds(0.3f);
        Assert.Equal(guardianStart, guardian.Position);

        // Then a wait of 1 s and a fade of 1.5 s: the menu comes about 2.55 s after the bar filled.
        host.StepSeconds(1.7f);
        // Now 2.35 s after the bar filled. The fade began at about 0.05 + 1 = 1.05 s and ends at
        // about 2.55 s, so the image is partly dark and the old scene still active. The last 0.3 s
        // passes that end.
        Assert.Equal(0, host.Runtime.Scenes.ActiveScene.Index);
        var fader = host.FindNode("Fader")!.GetComponent<Image>()!;
        Assert.InRange(fader.alpha, 0.1f, 0.99f);
        host.StepSeconds(0.3f);
        Assert.Equal(1, host.Runtime.Scenes.ActiveScene.Index);
    }

    [Fact]
    public void The_plain_loading_bar_follows_the_load_and_lets_gameplay_in_when_full()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.SimulatedLoadSeconds = 2f;
        scenes.Register(2, "Gameplay", _ => new Node("Gameplay"));
        host.NewScene();
        Document.LoadJsonInto(scenes.ActiveScene, """
            { "nodes": [
              { "name": "Fill", "components": [{ "type": "RectTransform", "_sizeDelta": [0, 40] }, { "type": "Image" }] },
              { "name": "Bar", "components": [{ "type": "LoadingBarController", "fillImage": { "ref": "Fill" }, "maxBarSize": 500 }] } ] }
            """);
        // Half of the 2 s load fills half of maxBarSize, 250 of 500; the lower bound leaves room
        // for progress that is reported late.
        host.StepSeconds(1f);
        Assert.InRange(BarWidth(host), 240f, 251f);
        // The scene made by NewScene has index -1, so this shows that gameplay has not been let in
        // yet.
        Assert.Equal(-1, scenes.ActiveScene.Index);
        host.StepSeconds(1.1f);
        Assert.Equal(2, scenes.ActiveScene.Index);
    }
}

using Wisp.Desktop.Input;
using Wisp.Engine.Hosting;
using Wisp.Engine.Input;
using Wisp.Engine.Storage;
using Wisp.Game.Core;

namespace Wisp.Desktop.Tests.Input;

/// <summary>
/// The direction keys play through the virtual finger: held, the ghost floats; released, the finger
/// returns to the centre and the ghost stops instead of drifting on with the last push.
/// </summary>
public class KeyboardSteeringTests
{
    // Keys held per frame, as the desktop mapping turns them into a direction.
    private sealed class Keys(Func<int, Vector2> direction, Vector2 picture) : IInputSource
    {
        private readonly VirtualFinger _finger = new();
        public void Poll(int frame, RawInput raw) => _finger.Apply(direction(frame), false, false, picture, raw);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.7071f, -0.7071f)]
    public void Releasing_the_direction_keys_stops_the_ghost(float x, float y)
    {
        var picture = new Vector2(1080, 1920);
        using var host = new HeadlessHost(contentRoot: ContentStore.FindDefaultRoot()) { ScreenSize = picture };
        const int pushFrom = 30, pushTo = 60;
        host.Runtime.Input.Source = new Keys(f => f >= pushFrom && f < pushTo ? new Vector2(x, y) : Vector2.Zero, picture);
        GameBoot.RegisterScenes(host.Runtime, (i, e) => throw new InvalidOperationException($"scene {i}: {e.Message}"));
        // Level 2: level 1 opens on a comic that waits for a tap.
        host.Runtime.Prefs.SetInt(GameManager.LevelIndexKey, 1);
        host.Runtime.MakeCurrent();
        host.Runtime.Scenes.LoadSceneNow(GameManager.GameplayScene);
        var ghost = host.Find<GameManager>()!.currentMainCharacter!;

        var start = ghost.Position;
        host.Step(pushTo + 1);
        Assert.True(Vector3.Distance(start, ghost.Position) > 0.5f, "the held keys did not float the ghost");

        host.Step(20);
        var settled = ghost.Position;
        host.Step(60);
        Assert.True(Vector3.Distance(settled, ghost.Position) < 0.02f, $"the ghost drifted from {settled} to {ghost.Position} with no key held");
    }

    [Fact]
    public void The_finger_lands_on_the_centre_then_follows_the_keys_and_a_lift_takes_it_away()
    {
        var finger = new VirtualFinger();
        var raw = new RawInput();
        var picture = new Vector2(1000, 2000);

        finger.Apply(Vector2.Zero, false, false, picture, raw);
        Assert.Empty(raw.Contacts);
        finger.Apply(Vector2.UnitX, false, false, picture, raw);
        finger.Apply(Vector2.UnitX, false, false, picture, raw);
        finger.Apply(Vector2.Zero, false, false, picture, raw);
        Assert.Equal(new[] { new Vector2(500, 1000), new Vector2(700, 1000), new Vector2(500, 1000) }, raw.Contacts.Select(c => c.Position));

        raw.Clear();
        finger.Apply(Vector2.UnitX, true, false, picture, raw);
        Assert.Empty(raw.Contacts);
        Assert.False(finger.Down);
    }
}

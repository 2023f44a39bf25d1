using Wisp.Engine.Cameras;
using Wisp.Engine.Input;
using Wisp.Game.Minigames;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// The camera keeps what the player drives in the picture: replaying every shipped level's recorded
/// solution, the driven thing (the ghost or what it possesses) stays inside a safe margin of the
/// portrait picture on every frame until the level ends.
/// </summary>
public class CameraFramingTests
{
    /// <summary>The margin kept free at each side, as a fraction of the picture's width.</summary>
    private const float Margin = 0.06f;

    public static TheoryData<int> Levels => ShippedLevels.FoundNumbers;

    // The lowest room (in pixels, negative when outside) that any of the points leaves to the safe margin.
    private static float Room(Camera camera, Vector3 point)
    {
        var screen = LevelRun.Screen;
        float m = Margin * screen.X;
        var p = camera.WorldToScreenPoint(point);
        if (p.Z <= 0f) return -1f;
        return MathF.Min(MathF.Min(p.X - m, screen.X - m - p.X), MathF.Min(p.Y - m, screen.Y - m - p.Y));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_driven_thing_stays_in_the_picture_on_every_frame_of_the_solution(int number)
    {
        var replay = InputReplay.Load(ShippedLevels.SolutionPath(number));
        using var run = new LevelRun(number, _ => replay);
        var camera = run.Game.cameraManager!.mainCam!;

        float worst = float.PositiveInfinity;
        string worstAt = "";
        for (int frame = 0; frame < replay.FrameCount && !run.Game.levelEnded; frame++)
        {
            run.Host.Step();
            var driven = run.Driven;
            // A screen game hides the level, and the camera shows the game instead.
            if (!driven.ActiveInHierarchy || run.Host.Find<MinigameController>()?.currentMinIGameContent is { ActiveSelf: true }) continue;
            // Its feet and its top (people and the ghost alike are at least this tall).
            foreach (var point in new[] { driven.Position, driven.Position + Vector3.UnitY * 0.7f })
            {
                float room = Room(camera, point);
                if (room < worst)
                {
                    worst = room;
                    worstAt = $"frame {frame}: {driven.Name} at {point}, {room:F0} px inside the margin";
                }
            }
        }
        Assert.True(worst >= 0f, $"level {number}: the driven thing left the picture's safe margin, worst at {worstAt}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Floating_to_either_side_wall_keeps_the_ghost_and_its_surroundings_in_the_picture(int number)
    {
        using var run = new LevelRun(number);
        var camera = run.Game.cameraManager!.mainCam!;
        var centre = LevelRun.Screen * 0.5f;
        run.Host.TouchDown(centre);
        run.Host.Step();

        float worst = float.PositiveInfinity;
        string worstAt = "";
        // Three seconds to the left wall, six to the right one, the finger held down all along.
        for (int frame = 0; frame < 9 * 60 && !run.Game.levelEnded; frame++)
        {
            float side = frame < 3 * 60 ? -1f : 1f;
            run.Host.TouchMove(centre + new Vector2(side * 300f, 0f));
            run.Host.Step();
            var ghost = run.Ghost.Position;
            // The ghost and half a unit of the floor beyond it, toward the wall it is heading for.
            foreach (var point in new[] { ghost, ghost + Vector3.UnitY * 0.7f, ghost + Vector3.UnitX * side * 0.5f })
            {
                float room = Room(camera, point);
                if (room < worst)
                {
                    worst = room;
                    worstAt = $"frame {frame}: {point}, {room:F0} px inside the margin";
                }
            }
        }
        Assert.True(worst >= 0f, $"level {number}: floating sideways left the picture's safe margin, worst at {worstAt}");
    }
}

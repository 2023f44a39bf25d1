/*
 * Checks the smooth path's curve, its units and its behaviour at the ends. MakePath puts waypoints
 * on a node that is moved and turned, and the tests compare the path's world-space answers with
 * the same local points sent through that node. Positions are asked for in waypoint units, where i
 * is waypoint i, in distance along the curve, or as a normalized share of the length.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Cameras;

public class SmoothPathTests
{
    /// <summary>
    /// The straight legs add up to about 14.22, and the closing leg of a loop adds about 8.25 for
    /// 22.47; the length test takes its lower bounds from these.
    /// </summary>
    private static readonly PathWaypoint[] Bend =
    {
        new(new Vector3(0, 0, 0)),
        new(new Vector3(4, 0, 0)),
        new(new Vector3(6, 1, 3)),
        new(new Vector3(2, 0, 8)),
    };

    private static SmoothPath MakePath(HeadlessHost host, PathWaypoint[] points, bool looped)
    {
        host.NewScene();
        // A node away from the origin and turned makes any mix-up of local and world space show.
        var node = new Node("Route") { LocalPosition = new Vector3(10, 0, -5), LocalRotation = MathUtil.FromEuler(0, 30, 0) };
        var path = node.AddComponent<SmoothPath>();
        path.Waypoints = points;
        path.Looped = looped;
        return path;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, was {actual}");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_curve_passes_through_every_waypoint_in_world_space(bool looped)
    {
        using var host = new HeadlessHost();
        var path = MakePath(host, Bend, looped);

        for (int i = 0; i < Bend.Length; i++)
        {
            var world = path.Node.TransformPoint(Bend[i].position);
            AssertNear(world, path.EvaluatePosition(i));
            // Goes from units to distance and back to a point, so both conversions must agree; the
            // tolerance is ten times wider here.
            AssertNear(world, path.EvaluatePositionAtDistance(path.UnitsToDistance(i)), 1e-2f);
        }
        Assert.InRange(path.PathLength, looped ? 22.47f : 14.23f, looped ? 25f : 16f); // a little longer than the straight legs
    }

    [Fact]
    public void Even_collinear_waypoints_give_a_straight_path_of_exact_length()
    {
        using var host = new HeadlessHost();
        var path = MakePath(host, new PathWaypoint[] { new(Vector3.Zero), new(new Vector3(0, 0, 5)), new(new Vector3(0, 0, 10)) }, looped: false);

        Assert.Equal(10f, path.PathLength, 3);
        AssertNear(path.Node.TransformPoint(new Vector3(0, 0, 2.5f)), path.EvaluatePositionAtDistance(2.5f));
        // Half of the normalized range is half of the length of 10, which is the middle waypoint.
        AssertNear(path.Node.TransformPoint(new Vector3(0, 0, 5f)), path.EvaluatePositionAtUnit(0.5f, PathUnits.Normalized));
        // An orientation takes +z onto the direction of travel, here the same as the node's
        // forward.
        AssertNear(path.Node.Forward, Vector3.Transform(Vector3.UnitZ, path.EvaluateOrientationAtDistance(7f)));
        AssertNear(Vector3.Normalize(path.EvaluateTangentAtDistance(3f)), path.Node.Forward);
    }

    [Fact]
    public void An_open_path_clamps_positions_past_its_ends_and_a_looped_one_wraps_them()
    {
        using var host = new HeadlessHost();
        var open = MakePath(host, Bend, looped: false);
        // Distances before 0 and past the length give the first and the last waypoint.
        AssertNear(open.EvaluatePosition(0), open.EvaluatePositionAtDistance(-3f));
        AssertNear(open.EvaluatePosition(3), open.EvaluatePositionAtDistance(open.PathLength + 3f));

        open.Looped = true;
        // Read after Looped is switched on, since the closing leg makes the path longer; the old
        // length would wrap at the wrong place.
        float len = open.PathLength;
        AssertNear(open.EvaluatePositionAtDistance(2f), open.EvaluatePositionAtDistance(len + 2f), 1e-2f);
        AssertNear(open.EvaluatePositionAtDistance(len - 1f), open.EvaluatePositionAtDistance(-1f), 1e-2f);
        // With four waypoints, unit 4 is the end of the closing leg and so waypoint 0 again.
        AssertNear(open.EvaluatePosition(0), open.EvaluatePosition(4));
    }

    [Fact]
    public void Waypoint_roll_turns_the_orientation_about_the_path()
    {
        using var host = new HeadlessHost();
        host.NewScene();
        var path = new Node("Rail").AddComponent<SmoothPath>();
        path.Waypoints = new PathWaypoint[] { new(Vector3.Zero, 90f), new(new Vector3(0, 0, 10), 90f) };

        var up = Vector3.Transform(Vector3.UnitY, path.EvaluateOrientationAtDistance(5f));

        // A roll of +90 degrees about +z carries up from +y to -x.
        AssertNear(new Vector3(-1, 0, 0), up);
    }

    [Fact]
    public void A_path_with_one_or_no_waypoints_stays_put()
    {
        using var host = new HeadlessHost();
        var single = MakePath(host, new PathWaypoint[] { new(new Vector3(1, 2, 3)) }, looped: false);
        // One point has no length, so every distance has to lead to it without dividing by zero.
        Assert.Equal(0f, single.PathLength);
        AssertNear(single.Node.TransformPoint(new Vector3(1, 2, 3)), single.EvaluatePositionAtDistance(4f));

        // With no points left, the path falls back to the position of its node.
        single.Waypoints = Array.Empty<PathWaypoint>();
        AssertNear(single.Node.Position, single.EvaluatePositionAtDistance(1f));
    }
}

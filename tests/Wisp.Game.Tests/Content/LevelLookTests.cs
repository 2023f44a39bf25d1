using Wisp.Engine.Core;
using Wisp.Engine.Documents;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Game.Hazards.Triggers;

namespace Wisp.Game.Tests.Content;

/// <summary>
/// What is drawn is what acts, in every shipped level: the exit's glowing pad covers exactly the area
/// that wins, and every solid thing that stops the free ghost shows something across its whole width.
/// </summary>
public class LevelLookTests
{
    public static TheoryData<int> Levels => ShippedLevels.FoundNumbers;

    /// <summary>A drawn primitive: its world matrix and its bounds in its own space.</summary>
    private readonly record struct Piece(string Name, Matrix4x4 World, Vector3 Min, Vector3 Max)
    {
        /// <summary>Whether the piece, seen from above, overlaps a floor rectangle, and reaches down to where it can bar the ghost (below 1.6; a lintel is higher).</summary>
        public bool CoversFromAbove(Vector2 min, Vector2 max)
        {
            var (lo, hi) = Footprint(World, Min, Max);
            float bottom = float.PositiveInfinity;
            foreach (var y in new[] { Min.Y, Max.Y })
                foreach (var x in new[] { Min.X, Max.X })
                    foreach (var z in new[] { Min.Z, Max.Z })
                        bottom = MathF.Min(bottom, Vector3.Transform(new Vector3(x, y, z), World).Y);
            return bottom < 1.6f && lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Y && hi.Y >= min.Y;
        }
    }

    // Every visible primitive under a node: a model's parts or a renderer's own shape.
    private static List<Piece> PiecesUnder(Node node)
    {
        var pieces = new List<Piece>();
        foreach (var r in node.GetComponentsInChildren<Renderer>())
        {
            if (!r.IsVisible || r.material.color.A <= 0.05f) continue;
            var world = r.Node.LocalToWorld;
            if (r.model.Length > 0)
            {
                var model = ModelLibrary.Current.Get(r.model);
                if (model is null) continue;
                foreach (var part in model.Parts)
                {
                    var (min, max) = PrimitiveGeometry.SurfaceOf(part.Shape).Bounds;
                    pieces.Add(new Piece(part.Name, part.LocalMatrix * world, min, max));
                }
            }
            else
            {
                var (min, max) = PrimitiveGeometry.SurfaceOf(r.primitive).Bounds;
                pieces.Add(new Piece(r.Node.Name, world, min, max));
            }
        }
        return pieces;
    }

    // The world x-z rectangle that a box given in a node's space covers, seen from above.
    private static (Vector2 Min, Vector2 Max) Footprint(Matrix4x4 world, Vector3 min, Vector3 max)
    {
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var x in new[] { min.X, max.X })
            foreach (var y in new[] { min.Y, max.Y })
                foreach (var z in new[] { min.Z, max.Z })
                {
                    var p = Vector3.Transform(new Vector3(x, y, z), world);
                    lo = Vector2.Min(lo, new Vector2(p.X, p.Z));
                    hi = Vector2.Max(hi, new Vector2(p.X, p.Z));
                }
        return (lo, hi);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_exits_glowing_pad_is_the_area_that_wins(int number)
    {
        using var run = new LevelRun(number);
        run.Host.Step();
        var level = run.Game.currentLevel!.Node;
        var exits = level.GetComponentsInChildren<EndLevelTrigger>();
        Assert.NotEmpty(exits);
        foreach (var exit in exits)
        {
            var box = exit.GetComponent<BoxCollider>();
            Assert.True(box is not null, $"level {number}: the exit {exit.Node.Name} wins through something that is not a box");
            var half = box.size * 0.5f;
            var trigger = Footprint(exit.Node.LocalToWorld, box.center - half, box.center + half);

            var pad = PiecesUnder(exit.Node).Where(p => p.Name == "Pad").ToList();
            Assert.True(pad.Count == 1, $"level {number}: the exit {exit.Node.Name} has {pad.Count} glowing pads");
            var drawn = Footprint(pad[0].World, pad[0].Min, pad[0].Max);
            const float tolerance = 0.05f;
            Assert.True(Vector2.Distance(trigger.Min, drawn.Min) <= tolerance && Vector2.Distance(trigger.Max, drawn.Max) <= tolerance,
                $"level {number}: the exit's pad covers {drawn.Min}..{drawn.Max}, its trigger {trigger.Min}..{trigger.Max}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_solid_box_that_stops_the_ghost_is_drawn_across_its_width(int number)
    {
        using var run = new LevelRun(number);
        run.Host.Step();
        int ghostLayer = run.Ghost.Node.Layer;
        int ground = Layers.NameToLayer("Ground");
        var level = run.Game.currentLevel!.Node;
        var problems = new List<string>();
        foreach (var box in level.GetComponentsInChildren<BoxCollider>())
        {
            var node = box.Node;
            if (box.isTrigger || !box.Enabled || !node.ActiveInHierarchy || node.Layer == ground) continue;
            if (Physics.GetIgnoreLayerCollision(node.Layer, ghostLayer)) continue;
            var world = node.LocalToWorld;
            var half = box.size * 0.5f;
            float top = Vector3.Transform(box.center + new Vector3(0, half.Y, 0), world).Y;
            if (top < 0.2f) continue; // flat on the floor: the ghost floats over it

            // Points across the box along its longer side, short of the ends, seen from above.
            bool alongX = half.X >= half.Z;
            // A collider on a node of its own is drawn by its siblings (a blocker beside the armour that holds the halberd).
            var pieces = PiecesUnder(node);
            if (pieces.Count == 0 && node.Parent is { } parent) pieces = PiecesUnder(parent);
            var (boxLo, boxHi) = Footprint(world, box.center - half, box.center + half);
            bool worldAlongX = boxHi.X - boxLo.X >= boxHi.Y - boxLo.Y;
            for (int i = 0; i <= 4; i++)
            {
                float s = -0.6f + 0.3f * i;
                var local = box.center + (alongX ? new Vector3(s * half.X, 0, 0) : new Vector3(0, 0, s * half.Z));
                var point = Vector3.Transform(local, world);
                // A strip across the box at this point: something drawn anywhere in the box's depth bars it.
                const float t = 0.1f;
                var min = worldAlongX ? new Vector2(point.X - t, boxLo.Y) : new Vector2(boxLo.X, point.Z - t);
                var max = worldAlongX ? new Vector2(point.X + t, boxHi.Y) : new Vector2(boxHi.X, point.Z + t);
                if (!pieces.Any(p => p.CoversFromAbove(min, max)))
                {
                    problems.Add($"{node.Name} (layer {Layers.LayerToName(node.Layer)}) shows nothing at {point}");
                    break;
                }
            }
        }
        Assert.True(problems.Count == 0, $"level {number}: invisible barriers: {string.Join("; ", problems)}");
    }
}

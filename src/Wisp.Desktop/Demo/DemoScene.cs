/*
 * Builds a fixed arrangement of nodes that exercises models, colliders, vision cones, lights,
 * particles, sprites, a line and a small interface. Build lays out the whole scene; the private
 * helpers each make or equip one node, and most return what they made so that the caller can set
 * the rest. AddWatcher and AddCrowd are separate entry points that add to it, and their positions
 * rely on the layout Build uses. Much of that layout is repeated as plain numbers, so moving one
 * thing can mean moving another.
 */
using Wisp.Engine.Animation;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Particles;
using Wisp.Engine.Physics;
using Wisp.Engine.Rendering;
using Wisp.Engine.Scenes;
using Wisp.Engine.UI;
using Wisp.Engine.Vision;
using EColor = Wisp.Engine.Core.Color;

namespace Wisp.Desktop.Demo;

/// <summary>
/// The drawing's test scene, opened by --load-test and --demo-cone instead of the game: a pastel floor
/// strip, crates, a walking person, the ghost, a lookout with a vision cone, a coin over a platform,
/// lights, a danger circle and a dotted line. <see cref="Build"/> fills a scene; <see cref="AddWatcher"/> adds a watcher
/// that sees the ghost and <see cref="AddCrowd"/> a crowd for measuring.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        // Solid takes these as layer numbers, while the vision cones look up masks by the same
        // names through GetMask, so the names must stay the same in both places.
        int ground = LayerMask.NameToLayer("Ground"), wallLayer = LayerMask.NameToLayer("Wall"), obstacle = LayerMask.NameToLayer("Obstacle");
        Hex("#BFE6D6", out var floorColour);
        var floor = Renderer("Floor", PrimitiveShape.Plane, new Vector3(0, 0, 12), floorColour);
        floor.Node.LocalScale = new Vector3(1.1f, 1, 3.2f);
        // Collider sizes are in the node's own units: 10 by 10 under a scale of 1.1 and 3.2 covers
        // 11 by 32, as long as the walls. The centre lies half the 0.1 thickness down, which puts
        // the top at y = 0.
        Solid(floor.Node, ground, new Vector3(0, -0.05f, 0), new Vector3(10, 0.1f, 10));

        // Low walls along the strip.
        Hex("#F6E7CF", out var wall);
        // A box is placed by its centre, so a wall 0.8 high goes at y = 0.4 to stand on the floor.
        // The platform, post, glass and exit follow the same rule; change a height and its y must
        // change too.
        var wallLeft = Renderer("WallLeft", PrimitiveShape.Box, new Vector3(-5.6f, 0.4f, 12), wall);
        wallLeft.Node.LocalScale = new Vector3(0.4f, 0.8f, 32);
        Solid(wallLeft.Node, wallLayer);
        var wallRight = Renderer("WallRight", PrimitiveShape.Box, new Vector3(5.6f, 0.4f, 12), wall);
        wallRight.Node.LocalScale = new Vector3(0.4f, 0.8f, 32);
        Solid(wallRight.Node, wallLayer);

        Hex("#F7C6A3", out var peach);
        Hex("#FFF4E0", out var cream);
        Hex("#B9D8F2", out var sky);
        var crateA = Model("CrateA", "Models/Crate", new Vector3(-2.2f, 0.5f, 4.5f), peach);
        crateA.castShadow = true;
        crateA.Node.LocalRotation = MathUtil.FromEuler(0, 20, 0);
        var outline = crateA.Node.AddComponent<Outline>();
        outline.width = 0.06f;
        Solid(crateA.Node, obstacle);
        var crateB = Model("CrateB", "Models/Crate", new Vector3(2.6f, 0.5f, 7.5f), cream);
        crateB.castShadow = true;
        Solid(crateB.Node, obstacle);
        var pillar = Renderer("Pillar", PrimitiveShape.Cylinder, new Vector3(-3, 1, 10), sky);
        pillar.Node.LocalScale = new Vector3(0.8f, 1, 0.8f);
        pillar.castShadow = true;
        // The node's y scale is 1, so the box is given its full height of 2 and spans y = 0 to 2
        // around the centre at y = 1. Its sides shrink to 0.8 with the node.
        Solid(pillar.Node, obstacle, Vector3.Zero, new Vector3(1, 2, 1));
        Hex("#E7B7E8", out var lilac);
        // The ball and the cone after it get no collider, so they are only there to be looked at.
        var ball = Renderer("Ball", PrimitiveShape.Sphere, new Vector3(1.5f, 0.45f, 2.5f), lilac);
        ball.Node.LocalScale = new Vector3(0.9f, 0.9f, 0.9f);
        ball.castShadow = true;
        var cone = Renderer("Cone", PrimitiveShape.Cone, new Vector3(3.6f, 0.5f, 5.4f), peach);
        cone.castShadow = true;
        // A coin hovering over a low platform: its shadow lies on the platform, not on the floor below.
        Hex("#D9CDEB", out var stone);
        var platform = Renderer("Platform", PrimitiveShape.Box, new Vector3(3f, 0.2f, 3f), stone);
        platform.Node.LocalScale = new Vector3(1.4f, 0.4f, 1.4f);
        Solid(platform.Node, ground);
        // The parent does the turning and bobbing, which keeps the motion apart from the coin's
        // own tilt and flattening.
        var spin = new Node("CoinSpin") { LocalPosition = new Vector3(3f, 1.1f, 3f) };
        spin.AddComponent<DemoSpinner>().degreesPerSecond = 120f;
        Hex("#F2C14E", out var gold);
        var coin = Renderer("Coin", PrimitiveShape.Cylinder, Vector3.Zero, gold);
        // The coin's local position is zero, and keepWorld: false lets that now count from the
        // parent, so it lands at (3, 1.1, 3). Keeping its world place would leave it at the
        // origin.
        coin.Node.SetParent(spin, keepWorld: false);
        coin.Node.LocalRotation = MathUtil.FromEuler(90, 0, 0);
        coin.Node.LocalScale = new Vector3(0.55f, 0.04f, 0.55f);
        coin.material.emissionColor = new EColor(0.3f, 0.22f, 0.02f);
        coin.castShadow = true;
        coin.shadowRadius = 0.3f;

        Hex("#7FB5E8", out var shirt);
        var person = Model("Person", "Models/Person", new Vector3(0.8f, 0, 6), shirt);
        person.castShadow = true;
        person.shadowRadius = 0.4f;
        person.Node.LocalRotation = MathUtil.FromEuler(0, 200, 0);
        var personOutline = person.Node.AddComponent<Outline>();
        personOutline.outlineColor = new EColor(1f, 235f / 255f, 4f / 255f, 0.8f);
        Animate(person.Node, "Walking");

        var ghost = Model("Ghost", "Models/Ghost", new Vector3(0, 0.3f, 3.2f), EColor.White);
        ghost.castShadow = true;
        ghost.shadowRadius = 0.3f;
        ghost.material.emissionColor = new EColor(0.18f, 0.2f, 0.26f);
        ghost.Node.LocalRotation = MathUtil.FromEuler(0, 180, 0);
        // Guard aims its cones at this layer and the sphere collider gives them something to find,
        // so the ghost needs both to be seen.
        ghost.Node.Layer = LayerMask.NameToLayer("MainCharacter");
        var ghostBody = ghost.Node.AddComponent<SphereCollider>();
        ghostBody.center = new Vector3(0, 0.4f, 0);
        ghostBody.radius = 0.3f;
        ghostBody.isTrigger = true;

        // A lookout whose cone looks past a post at nothing (a yellow fan with a notch).
        var lookout = Guard("Lookout", new Vector3(3.8f, 0, 12.2f), new Vector3(0, 0, 10.5f), 3.5f, 80f, "Talking");
        lookout.obstacleMask = LayerMask.GetMask("Wall", "Obstacle");
        // Stands about 1.3 units from the lookout, almost on its line of sight. At 2 units high it
        // rises past the eyes at 1.5, which is what cuts the notch.
        var post = Renderer("Post", PrimitiveShape.Box, new Vector3(2.6f, 1f, 11.6f), stone);
        post.Node.LocalScale = new Vector3(0.4f, 2f, 0.4f);
        post.castShadow = true;
        Solid(post.Node, obstacle);

        // A translucent glass block, to show transparency.
        var glass = Renderer("Glass", PrimitiveShape.Box, new Vector3(-1.6f, 0.6f, 8.5f), new EColor(0.6f, 0.85f, 1f, 0.45f));
        glass.Node.LocalScale = new Vector3(1.4f, 1.2f, 0.3f);

        // The exit glows green-white at the far end.
        var exit = Renderer("Exit", PrimitiveShape.Box, new Vector3(0, 0.05f, 14), new EColor(0.55f, 0.9f, 0.65f));
        exit.Node.LocalScale = new Vector3(2.4f, 0.1f, 1.2f);
        exit.material.emissionColor = new EColor(0.25f, 0.45f, 0.3f);

        // The ghost's soft glow.
        var glow = new Node("Glow", ghost.Node).AddComponent<ParticleSystem>();
        glow.Node.LocalPosition = new Vector3(0, 0.4f, 0);
        glow.shape = ParticleShape.Sphere;
        glow.shapeRadius = 0.3f;
        glow.startSpeed = 0.25f;
        glow.startLifetime = 1.2f;
        glow.startSize = 0.18f;
        // With a lifetime of 1.2 seconds, 14 particles a second keeps about 17 alive at once.
        glow.rateOverTime = 14f;
        glow.startColor = new EColor(0.85f, 0.95f, 1f, 0.55f);
        // Particles stay where they were emitted instead of being carried along if the ghost
        // moves.
        glow.simulationSpace = ParticleSimulationSpace.World;

        var danger = new Node("DangerCircle").AddComponent<SpriteRenderer>();
        danger.Node.LocalPosition = new Vector3(-2.4f, 0, 7);
        danger.size = new Vector2(2.2f, 2.2f);
        danger.color = new EColor(1f, 0.25f, 0.3f, 0.35f);
        var ring = new Node("DangerRing").AddComponent<SpriteRenderer>();
        ring.Node.LocalPosition = new Vector3(-2.4f, 0, 7);
        ring.shape = SpriteShape.Ring;
        ring.size = new Vector2(2.2f, 2.2f);
        ring.color = new EColor(1f, 0.2f, 0.25f, 0.85f);
        // The ring has the same centre and size as the disc, so lift and sorting order settle
        // which of the two shows on top.
        ring.lift = 0.025f;
        ring.sortingOrder = 1;

        var line = new Node("DottedLine").AddComponent<LineRenderer>();
        line.dotted = true;
        line.width = 0.07f;
        line.color = new EColor(1f, 1f, 1f, 0.9f);
        // The ends repeat the places of the ghost and the person as fixed points. The line does
        // not follow the nodes, so move these along with them.
        line.SetPosition(0, new Vector3(0, 0.6f, 3.2f));
        line.SetPosition(1, new Vector3(0.8f, 1f, 6f));

        var sun = new Node("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;
        sun.color = new EColor(1f, 0.97f, 0.92f);
        sun.Node.LocalRotation = MathUtil.FromEuler(55, 25, 0);
        var lamp = new Node("Lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.color = new EColor(1f, 0.7f, 0.4f);
        lamp.intensity = 0.6f;
        lamp.range = 4f;
        lamp.Node.LocalPosition = new Vector3(2.5f, 1.5f, 9f);

        var cam = new Node("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        Hex("#DCEFF5", out var background);
        camera.backgroundColor = background;
        // The position has to be set before LookAt, which aims from where the node stands. From
        // here the camera looks down at about 47 degrees.
        cam.LocalPosition = new Vector3(0, 10.5f, -3.5f);
        cam.LookAt(new Vector3(0, 0, 6.2f));
        cam.AddComponent<OutlineEffect>();
        cam.AddComponent<PostProcessVolume>();

        BuildInterface();
    }

    /// <summary>A title and a button on a portrait canvas; the button counts its taps in the title.</summary>
    private static void BuildInterface()
    {
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        // An anchor with y = 1 hangs the title from the canvas's top edge, so -190 is measured
        // downwards. The button uses y = 0 and a positive offset to stand off the bottom edge, and
        // both keep their margins when the canvas height changes.
        var title = Rect("Title", canvas.Node, new Vector2(0.5f, 1f), new Vector2(900, 150), new Vector2(0, -190)).AddComponent<Text>();
        title.text = "Wisp";
        title.fontSize = 110;
        title.alignment = TextAnchor.MiddleCenter;
        Hex("#6A4FB0", out title.color);
        var subtitle = Rect("Subtitle", canvas.Node, new Vector2(0.5f, 1f), new Vector2(960, 90), new Vector2(0, -300)).AddComponent<Text>();
        // Latin, Cyrillic and Chinese in one line make missing glyphs easy to spot.
        subtitle.text = "Drag to float · Призрак · 幽灵";
        subtitle.fontSize = 44;
        subtitle.alignment = TextAnchor.MiddleCenter;
        Hex("#7C6A9C", out subtitle.color);

        var buttonNode = Rect("PlayButton", canvas.Node, new Vector2(0.5f, 0f), new Vector2(520, 160), new Vector2(0, 230));
        var panel = buttonNode.AddComponent<Image>();
        Hex("#FFB38A", out panel.color);
        panel.cornerRadius = 60;
        var button = buttonNode.AddComponent<Button>();
        var label = Rect("Label", buttonNode, new Vector2(0.5f, 0.5f), new Vector2(520, 160), Vector2.Zero).AddComponent<Text>();
        label.text = "Play";
        label.fontSize = 72;
        label.alignment = TextAnchor.MiddleCenter;
        // The label covers the whole button, so it must not catch the pointer itself; taps then
        // fall to the panel beneath it.
        label.raycastTarget = false;
        label.color = EColor.White;
        // The listener captures this local, so the count lives as long as the listener does and
        // starts again from zero with each build. It is raised before it is shown: the first tap
        // reads ×1.
        int taps = 0;
        button.onClick.AddListener(() => title.text = $"Wisp ×{++taps}");
    }

    /// <summary>
    /// Both anchors sit at one point, so nothing stretches with the parent: sizeDelta is then the
    /// plain size, and the position is an offset from that point.
    /// </summary>
    private static Node Rect(string name, Node parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var node = new Node(name, parent);
        var rt = node.AddComponent<RectTransform>();
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return node;
    }

    /// <summary>
    /// Adds a crowd of moving shapes for measuring the drawing: <paramref name="count"/> nodes in a
    /// grid over the strip, a mix of primitives and composite models, each with a shadow.
    /// </summary>
    public static void AddCrowd(int count)
    {
        var root = new Node("Crowd");
        // The fixed seed gives the same colours and speeds on each run, so measurements can be
        // compared.
        var random = new Random(12345);
        PrimitiveShape[] shapes = [PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder, PrimitiveShape.Cone];
        string[] palette = ["#F7C6A3", "#BFE6D6", "#E7B7E8", "#B9D8F2", "#FFF4E0", "#F29E8E"];
        int columns = 12;
        for (int i = 0; i < count; i++)
        {
            var node = new Node($"Crowd{i}", root);
            // Fills rows of 12 from the near left: node 0 is at x = -4.6, z = 1.5, node 11 at x =
            // 4.64, and node 12 starts the next row at z = 2.1. Rows go on without limit, so from
            // node 540, at z = 28.5, they lie past the floor's end at z = 28.
            node.LocalPosition = new Vector3(-4.6f + (i % columns) * 0.84f, 0.35f, 1.5f + (i / columns) * 0.6f);
            node.LocalScale = new Vector3(0.45f);
            // Every tenth node is a crate model and the rest cycle through the five shapes. As 10
            // is a multiple of 5, the crates take half of the boxes' turns, and boxes appear only
            // at 5, 15, 25 and so on.
            Renderer r = i % 10 == 0 ? node.AddComponent<SkinnedMeshRenderer>() : node.AddComponent<MeshRenderer>();
            if (i % 10 == 0) r.model = "Models/Crate";
            else r.primitive = shapes[i % shapes.Length];
            Hex(palette[random.Next(palette.Length)], out r.material.color);
            r.castShadow = true;
            var spin = node.AddComponent<DemoSpinner>();
            spin.degreesPerSecond = 30f + random.Next(90);
            // A different phase for each node keeps neighbours from bobbing in step.
            spin.phase = i * 0.37f;
        }
    }

    /// <summary>Adds a watcher in the lower left whose vision cone has the ghost in it, so its fan turns alarm red.</summary>
    public static VisionCone AddWatcher()
    {
        // The point looked at is where Build puts the ghost, about 3.4 units away and so inside
        // the radius of 4. Move the ghost and this must follow, or the fan no longer finds it.
        var watcher = Guard("Watcher", new Vector3(-2.9f, 0, 1.5f), new Vector3(0, 0, 3.2f), 4f, 60f, "");
        watcher.obstacleMask = LayerMask.GetMask("Wall", "Obstacle");
        return watcher;
    }

    /// <summary>A person who watches a point through a vision cone at eye height; the cone sees the main character's layer.</summary>
    private static VisionCone Guard(string name, Vector3 at, Vector3 lookAt, float radius, float angle, string flag)
    {
        Hex("#5B6C9E", out var uniform);
        var body = Model(name, "Models/Person", at, uniform);
        body.castShadow = true;
        body.shadowRadius = 0.4f;
        var look = lookAt - at;
        // Only the horizontal part counts, which keeps the person upright whatever the height of
        // the point. The two places must differ in X or Z to give a direction.
        body.Node.LocalRotation = MathUtil.LookRotation(new Vector3(look.X, 0, look.Z));
        var capsule = body.Node.AddComponent<CapsuleCollider>();
        // Centred at half its height, the capsule reaches from the node's origin at the feet up to
        // 1.8.
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.radius = 0.3f;
        capsule.height = 1.8f;
        Animate(body.Node, flag);
        // As a child of the body, the eye turns with it, so the cone needs no rotation of its own.
        var eye = new Node("Eyes", body.Node) { LocalPosition = new Vector3(0, 1.5f, 0) };
        var cone = eye.AddComponent<VisionCone>();
        cone.viewRadius = radius;
        cone.viewAngle = angle;
        // The obstacle mask is left to the caller, which sets it on the cone returned.
        cone.targetMask = LayerMask.GetMask("MainCharacter");
        return cone;
    }

    /// <summary>A person's animator held in a state by the controller's flag for it ("Walking", "Talking"; empty: idle).</summary>
    private static void Animate(Node node, string flag)
    {
        // The walking clips raise step events, and this component is there to receive them.
        node.AddComponent<DemoFootsteps>();
        var animator = node.AddComponent<Animator>();
        // The controller is named first because the flag set next is one of its parameters.
        animator.controller = "Animations/Person";
        if (flag.Length > 0) animator.SetBool(flag, true);
    }

    /// <summary>A static box collider on a node and its layer (a unit box unless given).</summary>
    private static void Solid(Node node, int layer, Vector3? center = null, Vector3? size = null)
    {
        node.Layer = layer;
        var box = node.AddComponent<BoxCollider>();
        box.center = center ?? Vector3.Zero;
        box.size = size ?? Vector3.One;
    }

    /// <summary>
    /// Makes a node without a parent, so its local position is also its place in the world. Callers
    /// reach the node through the renderer to scale it or add to it.
    /// </summary>
    private static Renderer Renderer(string name, PrimitiveShape shape, Vector3 at, EColor colour)
    {
        var r = new Node(name).AddComponent<MeshRenderer>();
        r.primitive = shape;
        r.Node.LocalPosition = at;
        r.material.color = colour;
        return r;
    }

    /// <summary>
    /// The counterpart of Renderer for a named model instead of a primitive. Still things such as
    /// the crates go through the skinned renderer too.
    /// </summary>
    private static Renderer Model(string name, string model, Vector3 at, EColor colour)
    {
        var r = new Node(name).AddComponent<SkinnedMeshRenderer>();
        r.model = model;
        r.Node.LocalPosition = at;
        r.material.color = colour;
        return r;
    }

    /// <summary>
    /// A code that cannot be parsed gives white instead of an error, so a mistyped colour shows up
    /// as a white surface. The out parameter lets callers fill a field such as a text's colour
    /// directly.
    /// </summary>
    private static void Hex(string hex, out EColor colour)
    {
        if (!EColor.TryParseHex(hex, out colour)) colour = EColor.White;
    }
}

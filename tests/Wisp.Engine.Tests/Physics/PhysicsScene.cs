/*
 * Wraps a HeadlessHost for the physics tests and builds nodes with colliders and bodies for it.
 * The builders are static and take no scene, so a test constructs a PhysicsScene first, builds,
 * then calls Step to let the simulation and its notifications run. Disposing the scene disposes
 * the host, which is why tests hold it in a using declaration.
 */
using System.Numerics;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Tests.PhysicsTests;

/// <summary>A headless run stepping exactly one physics step per frame, with helpers to build tiny scenes.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        // At 0.02 s a frame, Step(50) simulates one second; the tests' expected distances and
        // landing times rest on this value.
        Host.FrameTime = 0.02f;
        Host.NewScene();
    }

    public HeadlessHost Host { get; }

    public PhysicsWorld World => Host.Runtime.Physics;

    public void Step(int frames = 1) => Host.Step(frames);

    public static Node Node(string name, Vector3 position, int layer = 0)
    {
        // The layer is set before a caller can add a component, so a collider finds its node's
        // final layer from the start.
        var n = new Node(name) { Layer = layer };
        n.Position = position;
        return n;
    }

    /// <summary>A static box (no body).</summary>
    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var box = Node(name, position, layer).AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A floor whose top face is at y = 0.</summary>
    public static BoxCollider Floor(int layer = 0) => StaticBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: layer);

    /// <summary>A body with a box collider on the same node.</summary>
    public static Rigidbody BoxBody(string name, Vector3 position, Vector3 size, bool kinematic = false, bool gravity = true, bool trigger = false, int layer = 0)
    {
        var n = Node(name, position, layer);
        var rb = n.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        var box = n.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        // The collider is not returned; a test reaches it through the body's node.
        return rb;
    }

    public static Rigidbody SphereBody(string name, Vector3 position, float radius, bool kinematic = false, bool gravity = true, int layer = 0)
    {
        var n = Node(name, position, layer);
        var rb = n.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.useGravity = gravity;
        n.AddComponent<SphereCollider>().radius = radius;
        return rb;
    }

    public void Dispose() => Host.Dispose();
}

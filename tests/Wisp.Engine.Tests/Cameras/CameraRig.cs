/*
 * Sets up the scene the camera tests share: the constructor starts a headless host, opens a scene
 * and puts the camera and its brain on one node. Add supplies the virtual cameras for the brain to
 * choose from, and disposing the rig ends the host.
 */
using System.Numerics;
using Wisp.Engine.Cameras;
using Wisp.Engine.Core;
using Wisp.Engine.Hosting;

namespace Wisp.Engine.Tests.Cameras;

/// <summary>A headless run with the engine camera and its brain, and helpers to add virtual cameras.</summary>
internal sealed class CameraRig : IDisposable
{
    public CameraRig()
    {
        Host = new HeadlessHost();
        Host.NewScene();
        var node = new Node("Main Camera") { Tag = "MainCamera" };
        Camera = node.AddComponent<Camera>();
        Brain = node.AddComponent<CameraBrain>();
    }

    public HeadlessHost Host { get; }
    public Camera Camera { get; }
    public CameraBrain Brain { get; }
    public Vector3 Position => Camera.Node.Position;

    public VirtualCamera Add(string name, Vector3 position, int priority, float fov = 60f, bool active = true)
    {
        var node = new Node(name) { LocalPosition = position };
        var cam = node.AddComponent<VirtualCamera>();
        cam.Priority = priority;
        cam.fieldOfView = fov;
        // Comes last, so a camera added as inactive has already been enabled once; with no step in
        // between, no frame sees it active.
        node.SetActive(active);
        return cam;
    }

    public void Dispose() => Host.Dispose();
}

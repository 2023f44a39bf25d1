namespace Wisp.Engine.Cameras;

/// <summary>
/// The cameras of one run: enabled engine cameras, and active virtual cameras in activation order for
/// the camera brain. Kept per run so that runs on separate threads (tests) never see each other's.
/// </summary>
public sealed class CameraRegistry
{
    private readonly List<VirtualCamera> _active = new();
    private long _stamp;

    /// <summary>Enabled engine cameras, in the order they were enabled.</summary>
    internal readonly List<Camera> EnabledCameras = new();

    public IReadOnlyList<VirtualCamera> Active => _active;

    internal void Add(VirtualCamera cam)
    {
        cam.ActivationStamp = ++_stamp;
        if (!_active.Contains(cam)) _active.Add(cam);
    }

    internal void Remove(VirtualCamera cam) => _active.Remove(cam);

    /// <summary>The candidate of highest priority; among equals the one activated last.</summary>
    public VirtualCamera? Best()
    {
        VirtualCamera? best = null;
        for (int i = 0; i < _active.Count; i++)
        {
            var c = _active[i];
            if (!c.IsCandidate) continue;
            if (best is null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationStamp > best.ActivationStamp)) best = c;
        }
        return best;
    }

    internal void UpdateAll(int frame, float dt)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].IsCandidate) _active[i].UpdateState(frame, dt);
    }
}

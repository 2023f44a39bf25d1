using Wisp.Engine.Core;
using Wisp.Engine.Physics;

namespace Wisp.Engine.Vision;

// The class, not the namespace of the same name that encloses it.
using Physics = Wisp.Engine.Physics.Physics;

/// <summary>
/// What a watcher sees: targets within <see cref="viewRadius"/>, inside <see cref="viewAngle"/>
/// around the node's forward (measured on the ground plane), with no obstacle on the line from
/// the node to them. Recomputed every <see cref="refreshEveryFrames"/> frames; nearest first.
/// </summary>
public sealed class VisionCone : Component
{
    /// <summary>How far it sees; 0 sees nothing from the next refresh on.</summary>
    public float viewRadius = 5f;

    /// <summary>Full opening angle in degrees (360: all around).</summary>
    public float viewAngle = 90f;

    /// <summary>Layers of what can be seen.</summary>
    public LayerMask targetMask = LayerMask.Everything;

    /// <summary>Layers of what blocks the view.</summary>
    public LayerMask obstacleMask = LayerMask.Nothing;

    /// <summary>Frames between two refreshes (1: every frame).</summary>
    public int refreshEveryFrames = 1;

    /// <summary>Colour of the drawn fan; the renderer may tint it while <see cref="seesSomething"/>.</summary>
    public Color color = new(1f, 0.9f, 0.2f, 0.35f);

    /// <summary>The nodes seen at the last refresh (a body's node for colliders on a body), nearest first.</summary>
    public readonly List<Node> visibleTargets = new();

    private readonly List<Collider> _touching = new();
    private readonly List<Sighting> _sightings = new();
    private int _framesToRefresh;

    private static readonly Comparison<Sighting> Nearest = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Id.CompareTo(b.Id);
    };

    /// <summary>Whether the last refresh saw anything (for tinting the fan).</summary>
    public bool seesSomething => visibleTargets.Count > 0;

    public override void OnEnable() => _framesToRefresh = 0;

    public override void OnDisable() => visibleTargets.Clear();

    public override void Update()
    {
        if (--_framesToRefresh > 0) return;
        _framesToRefresh = Math.Max(1, refreshEveryFrames);
        Refresh();
    }

    /// <summary>Recomputes <see cref="visibleTargets"/> now.</summary>
    public void Refresh()
    {
        visibleTargets.Clear();
        if (!(viewRadius > 0f) || !IsActiveAndEnabled) return;
        var eye = Node.Position;
        var forward = Node.Forward;
        var flatForward = new Vector3(forward.X, 0f, forward.Z);
        bool flat = flatForward.LengthSquared() > 1e-8f;
        flatForward = flat ? Vector3.Normalize(flatForward) : forward;
        float cosHalf = MathF.Cos(Math.Clamp(viewAngle, 0f, 360f) * 0.5f * MathUtil.Deg2Rad);
        bool allAround = viewAngle >= 360f;

        Physics.OverlapSphere(eye, viewRadius, _touching, targetMask, TriggerHits.Include);
        _sightings.Clear();
        for (int i = 0; i < _touching.Count; i++)
        {
            var c = _touching[i];
            var target = c.attachedRigidbody?.Node ?? c.Node;
            if (Node.IsChildOf(target)) continue; // the watcher's own body
            var point = c.WorldCenter;
            var to = point - eye;
            if (!allAround)
            {
                var dir = flat ? new Vector3(to.X, 0f, to.Z) : to;
                if (dir.LengthSquared() > 1e-8f && Vector3.Dot(Vector3.Normalize(dir), flatForward) < cosHalf) continue;
            }
            float distance = to.Length();
            if (obstacleMask.value != 0 && distance > 1e-4f
                && Physics.Raycast(eye, to, out var hit, distance, obstacleMask, TriggerHits.Ignore)
                && (hit.collider.attachedRigidbody?.Node ?? hit.collider.Node) != target)
                continue;
            int known = IndexOf(target);
            if (known < 0) _sightings.Add(new Sighting(distance, c.Id, target));
            else if (distance < _sightings[known].Distance) _sightings[known] = new Sighting(distance, c.Id, target);
        }
        _touching.Clear();
        if (_sightings.Count > 1) _sightings.Sort(Nearest);
        for (int i = 0; i < _sightings.Count; i++) visibleTargets.Add(_sightings[i].Target);
    }

    private int IndexOf(Node target)
    {
        for (int i = 0; i < _sightings.Count; i++)
            if (ReferenceEquals(_sightings[i].Target, target)) return i;
        return -1;
    }

    private readonly record struct Sighting(float Distance, long Id, Node Target);
}

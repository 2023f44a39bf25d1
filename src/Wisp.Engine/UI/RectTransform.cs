using Wisp.Engine.Core;
using Wisp.Engine.Documents;

namespace Wisp.Engine.UI;

/// <summary>
/// The layout of an interface element inside its parent rectangle: anchors (fractions of the parent),
/// pivot (fraction of its own rectangle), anchored position (pivot offset from the anchor point) and
/// size delta (size beyond the anchors' span). Its node's local position is kept in step, so moving the
/// node (a tween, a re-parent) moves the element and shows up in its anchored position. Documents set
/// the layout as _anchorMin, _anchorMax, _pivot, _anchoredPosition and _sizeDelta.
/// Under a screen-space canvas world space is screen pixels.
/// </summary>
public sealed class RectTransform : Component
{
    // Layout data (documents set these; copies carry them).
    [Data] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Data] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Data] private Vector2 _pivot = new(0.5f, 0.5f);
    [Data] private Vector2 _anchoredPosition;
    [Data] private Vector2 _sizeDelta = new(100f, 100f);

    // Where the node was last placed, carried by copies so that a copy moved on creation keeps its place.
    [Data] private Vector2 _lastLocal;
    [Data] private RectTransform? _lastParent;
    [Data] private bool _placed;

    private Vector2 _size;

    /// <summary>Set by a canvas on the same node; the root canvas lays its rectangle over the screen.</summary>
    internal Canvas? OwnCanvas;

    public Vector2 anchorMin { get { Sync(); return _anchorMin; } set { Sync(); _anchorMin = value; Sync(); } }
    public Vector2 anchorMax { get { Sync(); return _anchorMax; } set { Sync(); _anchorMax = value; Sync(); } }

    /// <summary>Pivot as a fraction of the rectangle; changing it keeps the anchored position, so the rectangle shifts.</summary>
    public Vector2 pivot { get { Sync(); return _pivot; } set { Sync(); _pivot = value; Sync(); } }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition { get { Sync(); return _anchoredPosition; } set { Sync(); _anchoredPosition = value; Sync(); } }

    /// <summary>Size minus the span of the anchors: the size itself when both anchors coincide.</summary>
    public Vector2 sizeDelta { get { Sync(); return _sizeDelta; } set { Sync(); _sizeDelta = value; Sync(); } }

    /// <summary>The rectangle in its own local space, relative to the pivot (canvas units under a canvas).</summary>
    public Rect rect
    {
        get
        {
            Sync();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>World position of the pivot (screen pixels under a screen-space canvas).</summary>
    public Vector3 position
    {
        get { Sync(); return Node.Position; }
        set { Sync(); Node.Position = value; Sync(); }
    }

    /// <summary>Position of the pivot in the parent's space.</summary>
    public Vector3 localPosition
    {
        get { Sync(); return Node.LocalPosition; }
        set { Sync(); Node.LocalPosition = value; Sync(); }
    }

    /// <summary>The parent's rectangle transform, or null at the top of an interface tree.</summary>
    public RectTransform? parent => Node.Parent?.GetComponent<RectTransform>();

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Sync();
        var parentSize = ParentRect().Size;
        if (axis == 0) _sizeDelta.X = size - (_anchorMax.X - _anchorMin.X) * parentSize.X;
        else _sizeDelta.Y = size - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y;
        Sync();
    }

    /// <summary>The four corners in world space (screen pixels under a screen-space canvas): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = rect;
        corners[0] = Node.TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = Node.TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = Node.TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = Node.TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>Bounds of the world corners in x and y: the rectangle in screen pixels under a screen-space canvas.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The canvas at the top of this element's tree, if any.</summary>
    public Canvas? rootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var n = Node; n is not null; n = n.Parent)
                if (n.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    public override void Awake() => Sync();

    private Rect ParentRect()
    {
        var p = parent;
        return p is null ? default : p.rect;
    }

    /// <summary>
    /// Brings the layout and the node's local position into step: a node moved from outside keeps
    /// where it was put (the anchored position follows); otherwise the anchored position places it
    /// against the parent's current rectangle (which may have changed with the screen size).
    /// </summary>
    internal void Sync()
    {
        if (Node is null) return;
        if (OwnCanvas is { } canvas && canvas.IsRootCanvas)
        {
            canvas.LayOutRoot(this, out _size);
            _pivot = new Vector2(0.5f, 0.5f);
            _anchorMin = _anchorMax = Vector2.Zero;
            _sizeDelta = _size;
            _anchoredPosition = Vector2.Zero;
            _placed = false;
            return;
        }

        var p = parent;
        var pr = p is null ? default : p.rect;
        var aMin = pr.Min + _anchorMin * pr.Size;
        var aMax = pr.Min + _anchorMax * pr.Size;
        _size = aMax - aMin + _sizeDelta;
        var reference = aMin + (aMax - aMin) * _pivot;

        var local = Node.LocalPosition;
        var local2 = new Vector2(local.X, local.Y);
        // Before the first placement the anchored position (from data or code) decides.
        if (_placed && (local2 != _lastLocal || !ReferenceEquals(p, _lastParent))) _anchoredPosition = local2 - reference;
        var want = reference + _anchoredPosition;
        if (want != local2) Node.LocalPosition = new Vector3(want, local.Z);
        _lastLocal = want;
        _lastParent = p;
        _placed = true;
    }
}

using Wisp.Engine.Core;
using Wisp.Engine.Input;

namespace Wisp.Engine.UI;

/// <summary>
/// The interface of a run: its canvases, hit testing, and the touches that belong to it. A touch
/// that begins on an interactable widget presses that widget and is marked as over the interface for
/// gameplay; lifting it over the same widget clicks it. Runs right after input sampling.
/// </summary>
public sealed class UISystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly Dictionary<int, Selectable> _presses = new();
    private readonly List<int> _released = new(4);
    private readonly Dictionary<string, string> _fonts = new();
    private readonly List<Canvas> _sorted = new();
    private bool _sortDirty;

    /// <summary>The interface of the current run, created on first use.</summary>
    public static UISystem Instance => Runtime.Current.Service<UISystem>();

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        _canvases.Add(c);
        _sortDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c)) _sortDirty = true;
    }

    // ---- Hit testing ----

    /// <summary>The topmost graphic that catches a touch at the screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        var order = SortedCanvases();
        for (int i = order.Count - 1; i >= 0; i--)
        {
            var c = order[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            Graphic? top = null;
            TopmostIn(c.Node, screenPoint, ref top);
            if (top is not null) return top;
        }
        return null;
    }

    /// <summary>The interactable widget a touch at the screen point would use: the one owning the topmost graphic there, or null.</summary>
    public Selectable? HitSelectable(Vector2 screenPoint)
    {
        var g = Raycast(screenPoint);
        if (g is null) return null;
        var s = g.Node.GetComponentInParent<Selectable>();
        return s is not null && s.IsInteractable() ? s : null;
    }

    /// <summary>Whether a touch beginning at the screen point belongs to the interface.</summary>
    public bool IsOverInteractable(Vector2 screenPoint) => HitSelectable(screenPoint) is not null;

    private static void TopmostIn(Node node, Vector2 p, ref Graphic? top)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsRaycastHit(p)) top = g; // later elements draw over earlier ones
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) TopmostIn(children[i], p, ref top);
    }

    // ---- Drawing order ----

    /// <summary>Appends every visible graphic, back to front: canvases by sort order, then tree order.</summary>
    public void CollectDrawList(List<Graphic> into)
    {
        var order = SortedCanvases();
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) CollectIn(c.Node, into);
        }
    }

    private static void CollectIn(Node node, List<Graphic> into)
    {
        if (!node.ActiveInHierarchy) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsActiveAndEnabled) into.Add(g);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) CollectIn(children[i], into);
    }

    private List<Canvas> SortedCanvases()
    {
        // Sort orders can change at any time; re-sort only when they are out of order (stable: enable order breaks ties).
        if (!_sortDirty)
        {
            for (int i = 1; i < _sorted.Count; i++)
                if (_sorted[i - 1].sortOrder > _sorted[i].sortOrder) { _sortDirty = true; break; }
        }
        if (_sortDirty)
        {
            _sorted.Clear();
            for (int i = 0; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                int at = _sorted.Count;
                while (at > 0 && _sorted[at - 1].sortOrder > c.sortOrder) at--;
                _sorted.Insert(at, c);
            }
            _sortDirty = false;
        }
        return _sorted;
    }

    // ---- Fonts ----

    /// <summary>Draws every text using font <paramref name="original"/> with <paramref name="replacement"/> instead.</summary>
    public void SetFontSubstitute(string original, string replacement) => _fonts[original] = replacement;

    public void ClearFontSubstitutes() => _fonts.Clear();

    /// <summary>The font drawn for a label asking for <paramref name="font"/>.</summary>
    public string SubstituteFont(string font) => _fonts.TryGetValue(font, out var f) ? f : font;

    // ---- Touches ----

    internal void Process(InputState input)
    {
        var touches = input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (t.OverUI && HitSelectable(t.Position) is { } target)
                    {
                        _presses[t.FingerId] = target;
                        target.IsPressed = true;
                    }
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (_presses.TryGetValue(t.FingerId, out var held))
                        held.IsPressed = EngineObject.Alive(held) && HitSelectable(t.Position) == held;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_presses.Remove(t.FingerId, out var pressed))
                    {
                        pressed.IsPressed = false;
                        if (t.Phase == TouchPhase.Ended && EngineObject.Alive(pressed) && pressed.IsInteractable() && HitSelectable(t.Position) == pressed)
                            Click(pressed);
                    }
                    break;
            }
        }
        // A press whose finger is gone without an end (the source was replaced) is dropped.
        if (_presses.Count > 0)
        {
            _released.Clear();
            foreach (var (id, s) in _presses)
                if (!HasTouch(touches, id)) _released.Add(id);
            foreach (var id in _released)
                if (_presses.Remove(id, out var s)) s.IsPressed = false;
        }
    }

    /// <summary>
    /// Lets go of what a finger is pressing without clicking it: a swipe that carries the page
    /// along has taken the finger over, so lifting it must not press the slot it started on.
    /// </summary>
    public void CancelPress(int fingerId)
    {
        if (_presses.Remove(fingerId, out var s)) s.IsPressed = false;
    }

    private static bool HasTouch(IReadOnlyList<Touch> touches, int id)
    {
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].FingerId == id) return true;
        return false;
    }

    private static void Click(Selectable s)
    {
        try
        {
            s.Click();
        }
        catch (Exception e)
        {
            Runtime.Current.Log.Exception(e, $"{s.GetType().Name} click on '{s.Name}'");
        }
    }
}

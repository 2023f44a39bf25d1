namespace Wisp.Engine.Core;

/// <summary>
/// The components called by one per-frame hook. Removal leaves a hole that is compacted after the
/// pass, so components may be enabled or disabled while the list is being walked.
/// </summary>
internal sealed class HookList
{
    private Component?[] _items = new Component?[64];
    private readonly int _slot;
    private bool _holes;

    public HookList(int slot) => _slot = slot;

    public int Count { get; private set; }

    public Component? this[int i] => _items[i];

    public void Add(Component c)
    {
        if (c.Slots[_slot] >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.Slots[_slot] = Count;
        _items[Count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.Slots[_slot];
        if (i < 0) return;
        _items[i] = null;
        c.Slots[_slot] = -1;
        _holes = true;
    }

    /// <summary>Closes the holes left by removals, keeping order.</summary>
    public void Compact()
    {
        if (!_holes) return;
        int w = 0;
        for (int r = 0; r < Count; r++)
        {
            var c = _items[r];
            if (c is null) continue;
            c.Slots[_slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = false;
    }
}

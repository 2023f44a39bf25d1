using Wisp.Engine.Documents;

namespace Wisp.Engine.Physics;

/// <summary>Which pairs of layers collide, as the physics world uses it: starts from content's layer table, changeable while running.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[32];

    public LayerMatrix() => Array.Fill(_rows, uint.MaxValue);

    /// <summary>Whether colliders on the two layers touch (contacts and triggers).</summary>
    public bool Collides(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_rows[a] & (1u << b)) != 0;

    /// <summary>Switches collision between two layers on or off (both ways).</summary>
    public void Set(int a, int b, bool collide)
    {
        Check(a, nameof(a));
        Check(b, nameof(b));
        if (collide)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }
    }

    /// <summary>The layers that collide with a layer, as a mask.</summary>
    public int MaskFor(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)_rows[layer]);
    }

    /// <summary>Takes every row from a layer table (content/layers.json).</summary>
    public void CopyFrom(LayerTable table)
    {
        for (int i = 0; i < 32; i++) _rows[i] = unchecked((uint)table.CollisionMask(i));
    }

    /// <summary>Every pair collides again.</summary>
    public void Reset() => Array.Fill(_rows, uint.MaxValue);

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }
}

using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Wisp.Engine.Core;

/// <summary>Base of nodes and components: a named object that can be destroyed and then tests as gone.</summary>
public abstract class EngineObject
{
    /// <summary>Display name; for a component it is its node's name.</summary>
    public virtual string Name { get; set; } = "";

    /// <summary>True once destruction has taken effect (at the end of the frame it was requested in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to destroy until the end of that frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? o) => o is not null && !o.IsDestroyed;

    // A destroyed object compares equal to null, so a stored reference to it reads as missing,
    // the way game code expects ("if (target == null) skip").
    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => Alive(o);

    public override bool Equals(object? obj) => obj is EngineObject e ? this == e : obj is null && IsDestroyed;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    /// <summary>Requests destruction of a node or component at the end of this frame.</summary>
    public static void Destroy(EngineObject? o)
    {
        if (!Alive(o) || o.IsDestroyRequested) return;
        o.IsDestroyRequested = true;
        Runtime.Current.QueueDestroy(o);
    }

    /// <summary>Requests destruction after a delay in seconds of scaled time.</summary>
    public static void Destroy(EngineObject? o, float delay)
    {
        if (!Alive(o)) return;
        if (delay <= 0f) { Destroy(o); return; }
        Runtime.Current.QueueDelayedDestroy(o, delay);
    }

    public override string ToString() => Name;
}

using Wisp.Engine.Core;

namespace Wisp.Engine.Input;

/// <summary>
/// The touch-gesture service of a run: gestures added here are fed the sampled touches once a frame,
/// right after input sampling and before Start and Update. Reach it with <see cref="Instance"/>.
/// </summary>
public sealed class TouchGestures
{
    private readonly List<Gesture> _gestures = new();
    private readonly List<Gesture> _pass = new();

    /// <summary>The service of the current run, created on first use.</summary>
    public static TouchGestures Instance => Runtime.Current.Service<TouchGestures>();

    /// <summary>Whether the current run has a gesture service (false while none was used or no run is going).</summary>
    public static bool Exists => Runtime.HasCurrent && Runtime.Current.GetService<TouchGestures>() is not null;

    public IReadOnlyList<Gesture> Gestures => _gestures;

    /// <summary>Adds a gesture; adding one twice is ignored.</summary>
    public void AddGesture(Gesture gesture)
    {
        ArgumentNullException.ThrowIfNull(gesture);
        if (_gestures.Contains(gesture)) return;
        gesture.Service = this;
        _gestures.Add(gesture);
    }

    /// <summary>Removes a gesture; it gets no more touches (its state is left as it is).</summary>
    public bool RemoveGesture(Gesture gesture)
    {
        if (!_gestures.Remove(gesture)) return false;
        gesture.Service = null;
        return true;
    }

    public bool ContainsGesture(Gesture gesture) => _gestures.Contains(gesture);

    internal void Process(IReadOnlyList<Touch> touches)
    {
        if (_gestures.Count == 0) return;
        // Callbacks may add or remove gestures; walk a copy.
        _pass.Clear();
        _pass.AddRange(_gestures);
        for (int i = 0; i < _pass.Count; i++)
        {
            var g = _pass[i];
            if (g.Service != this) continue;
            try
            {
                g.Process(touches);
            }
            catch (Exception e)
            {
                if (Runtime.HasCurrent) Runtime.Current.Log.Exception(e, $"{g.GetType().Name} state update");
            }
        }
        _pass.Clear();
    }

    /// <summary>Whether an exclusive gesture other than <paramref name="asker"/> follows the finger, or the asker is exclusive and anyone does.</summary>
    internal bool IsTouchTaken(int fingerId, Gesture asker)
    {
        for (int i = 0; i < _gestures.Count; i++)
        {
            var g = _gestures[i];
            if (ReferenceEquals(g, asker) || g is not PanGesture pan || !pan.Follows(fingerId)) continue;
            if (!g.AllowSimultaneousExecutionWithAllGestures || !asker.AllowSimultaneousExecutionWithAllGestures) return true;
        }
        return false;
    }
}

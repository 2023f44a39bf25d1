using Wisp.Engine.Core;

namespace Wisp.Engine.Animation;

/// <summary>
/// The run's loaded controllers by resource path, read once and shared. A missing or broken document
/// is logged once and gives no controller.
/// </summary>
public sealed class AnimatorControllerLibrary
{
    private readonly Dictionary<string, AnimatorController?> _loaded = new(StringComparer.Ordinal);

    /// <summary>The controller at a resource path ("Animations/Person"), or null when it cannot be read.</summary>
    public AnimatorController? Load(string resourcePath)
    {
        if (_loaded.TryGetValue(resourcePath, out var cached)) return cached;
        var runtime = Runtime.Current;
        AnimatorController? controller = null;
        try
        {
            if (!runtime.Content.Exists(resourcePath))
                runtime.Log.Error($"Animation controller '{resourcePath}' not found in the content folder.");
            else
                controller = AnimatorController.Parse(runtime.Content.ReadText(resourcePath), runtime.Content.PathOf(resourcePath));
        }
        catch (Exception e) when (e is FormatException or IOException or ArgumentException)
        {
            runtime.Log.Error($"Animation controller '{resourcePath}' cannot be loaded: {e.Message}");
        }
        _loaded[resourcePath] = controller;
        return controller;
    }

    /// <summary>Registers a controller under a path (tests and code-built controllers).</summary>
    public void Add(string resourcePath, AnimatorController controller) => _loaded[resourcePath] = controller;
}

using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// Composite models by resource path, read once from the content folder. A missing or broken model
/// is logged once and reads as null, so the drawing shows nothing for it instead of failing.
/// </summary>
public sealed class ModelLibrary
{
    private readonly Dictionary<string, CompositeModel?> _cache = new(StringComparer.Ordinal);

    /// <summary>The run's library.</summary>
    public static ModelLibrary Current => Runtime.Current.Service<ModelLibrary>();

    /// <summary>The model at a resource path, or null (logged once) when it is missing or broken.</summary>
    public CompositeModel? Get(string resourcePath)
    {
        if (_cache.TryGetValue(resourcePath, out var known)) return known;
        CompositeModel? model = null;
        var runtime = Runtime.Current;
        try
        {
            var file = runtime.Content.PathOf(resourcePath);
            model = CompositeModel.Parse(resourcePath, File.ReadAllText(file));
        }
        catch (Exception e) when (e is FormatException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Model '{resourcePath}' cannot be drawn: {e.Message}");
        }
        _cache[resourcePath] = model;
        return model;
    }
}

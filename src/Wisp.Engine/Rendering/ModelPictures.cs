using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// Sprite names that are drawn from models instead of image files: an image whose sprite names
/// one shows the picture, rendered by the desktop once and cached.
/// </summary>
public sealed class ModelPictures
{
    private readonly Dictionary<string, ModelPicture> _pictures = new(StringComparer.Ordinal);

    /// <summary>Grows with every definition, so a drawing layer can tell when there are new ones.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, ModelPicture> All => _pictures;

    /// <summary>Makes a sprite name draw a picture of models; a later definition replaces an earlier one.</summary>
    public void Define(string spriteName, ModelPicture picture)
    {
        ArgumentException.ThrowIfNullOrEmpty(spriteName);
        ArgumentNullException.ThrowIfNull(picture);
        _pictures[spriteName] = picture;
        Version++;
    }

    public bool TryGet(string? spriteName, out ModelPicture picture)
    {
        picture = null!;
        return spriteName is not null && _pictures.TryGetValue(spriteName, out picture!);
    }

    /// <summary>The run's pictures.</summary>
    public static ModelPictures Current => Runtime.Current.Service<ModelPictures>();
}

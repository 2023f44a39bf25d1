using Raylib_cs;
using Wisp.Engine.Core;
using Wisp.Engine.Rendering;

namespace Wisp.Desktop.Drawing;

/// <summary>
/// The model pictures of the run (shop icons), each drawn once through the scene renderer into a
/// small texture when it is defined, and kept for the interface to draw like an image file.
/// </summary>
internal sealed class ModelPictureCache : IDisposable
{
    /// <summary>Pixels a side of every picture.</summary>
    public const int Size = 256;

    private readonly Dictionary<string, (ModelPicture Picture, Texture2D Texture)> _drawn = new(StringComparer.Ordinal);
    private int _version = -1;

    /// <summary>Draws the pictures defined since the last call; call it outside any other drawing target.</summary>
    public void Update(Runtime runtime, SceneRenderer scene)
    {
        var pictures = runtime.GetService<ModelPictures>();
        if (pictures is null || pictures.Version == _version) return;
        _version = pictures.Version;
        foreach (var (name, picture) in pictures.All)
        {
            if (_drawn.TryGetValue(name, out var known))
            {
                if (ReferenceEquals(known.Picture, picture)) continue;
                Raylib.UnloadTexture(known.Texture);
            }
            _drawn[name] = (picture, Draw(scene, picture));
        }
    }

    private static Texture2D Draw(SceneRenderer scene, ModelPicture picture)
    {
        var target = Raylib.LoadRenderTexture(Size, Size);
        Raylib.BeginTextureMode(target);
        scene.DrawPicture(picture, Size);
        Raylib.EndTextureMode();
        // Read back and flipped (render targets are upside down), so it draws as any image does.
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    /// <summary>Whether a sprite name is a model picture; its texture once drawn.</summary>
    public bool TryGet(string sprite, out Texture2D? texture)
    {
        texture = null;
        if (_drawn.TryGetValue(sprite, out var drawn))
        {
            texture = drawn.Texture;
            return true;
        }
        return Runtime.HasCurrent && Runtime.Current.GetService<ModelPictures>()?.TryGet(sprite, out _) == true;
    }

    public void Dispose()
    {
        foreach (var (_, texture) in _drawn.Values) Raylib.UnloadTexture(texture);
        _drawn.Clear();
    }
}

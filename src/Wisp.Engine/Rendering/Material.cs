using Wisp.Engine.Core;

namespace Wisp.Engine.Rendering;

/// <summary>
/// The look of one renderer: a main colour (with alpha), an emission colour, an optional texture
/// with offset and scale, and further named colours and floats. Each renderer owns its instance,
/// so changing it never touches another renderer. "_Color" and "_BaseColor" both name the main
/// colour, "_EmissionColor" the emission and "_MainTex" the texture.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string BaseColorProperty = "_BaseColor";
    public const string EmissionProperty = "_EmissionColor";
    public const string MainTextureProperty = "_MainTex";

    public string name = "";
    public Color color = Color.White;
    public Color emissionColor = Color.Black;

    /// <summary>Content path of the main texture (a PNG under content/), or empty for none.</summary>
    public string mainTexture = "";
    public Vector2 mainTextureOffset;
    public Vector2 mainTextureScale = Vector2.One;

    private Dictionary<string, Color>? _colors;
    private Dictionary<string, float>? _floats;
    private Dictionary<string, Vector2>? _offsets;
    private Dictionary<string, string>? _textures;

    public Material() { }

    /// <summary>A copy of another material, with its own named properties.</summary>
    public Material(Material source) => CopyFrom(source);

    public void CopyFrom(Material source)
    {
        name = source.name;
        color = source.color;
        emissionColor = source.emissionColor;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        _colors = source._colors is null ? null : new Dictionary<string, Color>(source._colors);
        _floats = source._floats is null ? null : new Dictionary<string, float>(source._floats);
        _offsets = source._offsets is null ? null : new Dictionary<string, Vector2>(source._offsets);
        _textures = source._textures is null ? null : new Dictionary<string, string>(source._textures);
    }

    /// <summary>Whether the material is drawn in the transparent pass (alpha below one).</summary>
    public bool IsTransparent => color.A < 0.999f;

    private static bool IsMain(string property) => property is ColorProperty or BaseColorProperty;

    public bool HasProperty(string property) =>
        IsMain(property) || property is EmissionProperty or MainTextureProperty
        || (_colors?.ContainsKey(property) ?? false) || (_floats?.ContainsKey(property) ?? false)
        || (_textures?.ContainsKey(property) ?? false);

    /// <summary>A named colour; unknown names read as clear black.</summary>
    public Color GetColor(string property)
    {
        if (IsMain(property)) return color;
        if (property == EmissionProperty) return emissionColor;
        return _colors is not null && _colors.TryGetValue(property, out var c) ? c : Color.Clear;
    }

    public void SetColor(string property, Color value)
    {
        if (IsMain(property)) color = value;
        else if (property == EmissionProperty) emissionColor = value;
        else (_colors ??= new Dictionary<string, Color>())[property] = value;
    }

    public float GetFloat(string property) => _floats is not null && _floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetFloat(string property, float value) => (_floats ??= new Dictionary<string, float>())[property] = value;

    public Vector2 GetTextureOffset(string property) =>
        property == MainTextureProperty ? mainTextureOffset
        : _offsets is not null && _offsets.TryGetValue(property, out var o) ? o : Vector2.Zero;

    public void SetTextureOffset(string property, Vector2 offset)
    {
        if (property == MainTextureProperty) mainTextureOffset = offset;
        else (_offsets ??= new Dictionary<string, Vector2>())[property] = offset;
    }

    /// <summary>Content path of a named texture, empty when none.</summary>
    public string GetTexture(string property) =>
        property == MainTextureProperty ? mainTexture
        : _textures is not null && _textures.TryGetValue(property, out var t) ? t : "";

    public void SetTexture(string property, string path)
    {
        if (property == MainTextureProperty) mainTexture = path;
        else (_textures ??= new Dictionary<string, string>())[property] = path;
    }

    /// <summary>Sets the colours of this material to the blend of two materials at t (0 gives a, 1 gives b).</summary>
    public void Lerp(Material a, Material b, float t)
    {
        color = Color.Lerp(a.color, b.color, t);
        emissionColor = Color.Lerp(a.emissionColor, b.emissionColor, t);
        mainTextureOffset = Vector2.Lerp(a.mainTextureOffset, b.mainTextureOffset, MathUtil.Clamp01(t));
        mainTexture = t < 0.5f ? a.mainTexture : b.mainTexture;
    }
}

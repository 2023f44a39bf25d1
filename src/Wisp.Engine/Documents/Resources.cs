using System.Diagnostics.CodeAnalysis;
using Wisp.Engine.Core;

namespace Wisp.Engine.Documents;

/// <summary>
/// Templates by resource path: "Levels/Level_001" is content/Levels/Level_001.json. Each
/// document is read once per run and then shared.
/// </summary>
public static class Resources
{
    /// <summary>The template at a path, or null when there is no such document or it is broken (a broken one is logged).</summary>
    public static Template? Load(string path)
    {
        if (TryLoad(path, out var t, out var error)) return t;
        if (Exists(path)) Runtime.Current.Log.Error(error!);
        return null;
    }

    /// <summary>The template at a path; false with the one-line reason when it is missing or broken.</summary>
    public static bool TryLoad(string path, [NotNullWhen(true)] out Template? template, [NotNullWhen(false)] out string? error)
    {
        try
        {
            template = Require(path);
            error = null;
            return true;
        }
        catch (DocumentException e)
        {
            template = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>The template at a path; a missing or broken document throws <see cref="DocumentException"/>.</summary>
    public static Template Require(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return TemplateCache.For(Runtime.Current).Get(path);
    }

    /// <summary>Whether a document exists at the path.</summary>
    public static bool Exists(string path)
    {
        var key = TemplateCache.Normalize(path ?? "");
        return key.Length > 0 && Runtime.Current.Content.Exists(key);
    }
}

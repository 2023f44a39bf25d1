namespace Wisp.Engine.Services;

/// <summary>The writing systems that need their own font.</summary>
public enum FontScript
{
    Latin,
    Cyrillic,
    Chinese,
}

namespace Wisp.Engine.Services;

/// <summary>The languages the game ships, with the localisation service's identifiers.</summary>
public enum Language
{
    Catalan = 5,
    Chinese = 6,
    English = 10,
    Italian = 21,
    Portuguese = 28,
    Russian = 30,
    Spanish = 34,
}

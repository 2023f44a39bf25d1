namespace Wisp.Engine.Core;

/// <summary>How a run is set up: where content and data live, the random seed, the frame time.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder with scenes, levels, templates and tables; found automatically when null.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>Folder for preferences, saves and analytics; the platform default when null.</summary>
    public string? DataFolder { get; set; }

    public int Seed { get; set; }
}

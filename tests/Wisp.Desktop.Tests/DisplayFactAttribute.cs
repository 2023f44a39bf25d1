namespace Wisp.Desktop.Tests;

/// <summary>A window test whose process the test must reach itself (to signal it): it needs a display of its own, not xvfb-run around the game.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!GameProcess.HasDisplay) Skip = "no display on this machine";
    }
}

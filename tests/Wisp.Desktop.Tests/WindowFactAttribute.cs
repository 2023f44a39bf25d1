namespace Wisp.Desktop.Tests;

/// <summary>A test that opens a real window; skipped where there is neither a display nor xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!GameProcess.CanOpenWindow) Skip = "no display and no xvfb-run on this machine";
    }
}

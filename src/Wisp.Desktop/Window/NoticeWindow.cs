using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Wisp.Desktop.Window;

/// <summary>
/// A window that only says one thing (the data folder is in use) until it is closed, clicked, sent
/// a close signal or a few seconds pass: for a game that must stop before it opens its real window.
/// </summary>
internal static class NoticeWindow
{
    private const double ShowSeconds = 8;

    /// <summary>Shows the text; false when no window can be opened (the console has said it already).</summary>
    public static bool Show(string text, CloseSignals signals)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowState.DefaultWidth, WindowState.DefaultHeight / 2, "Wisp");
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetTargetFPS(30);
        var lines = Wrap(text, 34);
        double end = Raylib.GetTime() + ShowSeconds;
        while (!Raylib.WindowShouldClose() && !signals.Requested && Raylib.GetTime() < end && !Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RColor(24, 20, 40, 255));
            for (int i = 0; i < lines.Count; i++) Raylib.DrawText(lines[i], 24, 40 + i * 30, 22, RColor.RayWhite);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return true;
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}

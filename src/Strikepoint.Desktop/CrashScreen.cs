using Raylib_cs;

namespace Strikepoint.Desktop;

/// <summary>
/// Tells the player about a crash in the window: the stop message after an unhandled exception, and a banner
/// on the next start saying where the last run's report is.
/// </summary>
internal static class CrashScreen
{
    /// <summary>Shows the message until a key or click, the window's close button, or a minute passes.</summary>
    public static void ShowStopped(string message)
    {
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.EnableCursor();
            double until = Raylib.GetTime() + 60;
            // Let the keys held when the crash came go up before a press counts.
            double armedAt = Raylib.GetTime() + 0.5;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
            {
                bool armed = Raylib.GetTime() > armedAt;
                if (armed && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(18, 21, 27, 255));
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                DrawLines(message + "\n\nPress any key to close.", 40, h / 2 - 80, 22, new Color(235, 235, 228, 255), w - 80);
                Raylib.EndDrawing();
            }
        }
        catch (Exception)
        {
            // The window itself may be what broke; the report is already on disk.
        }
    }

    /// <summary>A banner across the top of the screen (drawn inside the frame).</summary>
    public static void DrawBanner(string text)
    {
        int w = Raylib.GetScreenWidth();
        int lines = text.Count(c => c == '\n') + 1;
        Raylib.DrawRectangle(0, 0, w, 16 + lines * 22, new Color(120, 30, 26, 230));
        DrawLines(text, 14, 8, 18, new Color(250, 240, 230, 255), w - 28);
    }

    static void DrawLines(string text, int x, int y, int size, Color color, int maxWidth)
    {
        foreach (string line in text.Split('\n'))
        {
            string shown = line;
            // Long paths are cut from the left so their file name stays visible.
            while (shown.Length > 8 && Raylib.MeasureText(shown, size) > maxWidth) shown = "..." + shown[4..];
            Raylib.DrawText(shown, x, y, size, color);
            y += size + 6;
        }
    }
}

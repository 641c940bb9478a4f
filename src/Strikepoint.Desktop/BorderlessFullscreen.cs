using System.Numerics;
using Raylib_cs;

namespace Strikepoint.Desktop;

/// <summary>
/// F11: a borderless window covering the monitor, and back. Never the exclusive fullscreen of
/// ToggleFullscreen, which switches the monitor's video mode (slow, and it can leave the desktop at the
/// wrong resolution if the game dies).
/// </summary>
internal sealed class BorderlessFullscreen
{
    Vector2 savedPosition;
    int savedWidth, savedHeight;

    public bool IsOn { get; private set; }

    public void Toggle()
    {
        if (!IsOn)
        {
            savedPosition = Raylib.GetWindowPosition();
            savedWidth = Raylib.GetScreenWidth();
            savedHeight = Raylib.GetScreenHeight();
            int monitor = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowPosition((int)origin.X, (int)origin.Y);
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            IsOn = true;
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.UndecoratedWindow);
            Raylib.SetWindowSize(savedWidth, savedHeight);
            Raylib.SetWindowPosition((int)savedPosition.X, (int)savedPosition.Y);
            IsOn = false;
        }
    }
}

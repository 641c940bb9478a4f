using Raylib_cs;
using Strikepoint.Game.Flow;

namespace Strikepoint.Desktop;

/// <summary>
/// Puts the player's video settings on the window as they change: windowed or borderless fullscreen, vertical sync,
/// and the frame-rate cap. F11 flips the display mode and the setting follows it, so the two never disagree.
/// A run with a fixed frame count (screenshots, checks) keeps its own pace and window.
/// </summary>
internal sealed class DisplaySettings
{
    static readonly int[] Caps = [30, 60, 120, 144, 0];

    readonly BorderlessFullscreen fullscreen;
    readonly bool fixedRun;
    int vsync = -1, cap = -1;

    public DisplaySettings(BorderlessFullscreen fullscreen, bool fixedRun)
    {
        this.fullscreen = fullscreen;
        this.fixedRun = fixedRun;
    }

    /// <summary>Once a frame, after input: <paramref name="f11"/> is the fullscreen key's press.</summary>
    public void Apply(bool f11)
    {
        if (f11)
        {
            fullscreen.Toggle();
            GameSettings.Set(GameSettings.DisplayMode, fullscreen.IsOn ? 1f : 0f);
        }
        if (fixedRun) return;
        bool wantFull = GameSettings.Choice(GameSettings.DisplayMode) == 1;
        if (wantFull != fullscreen.IsOn) fullscreen.Toggle();

        int v = GameSettings.IsOn(GameSettings.VSync) ? 1 : 0;
        if (v != vsync)
        {
            vsync = v;
            if (v == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int c = Caps[Math.Clamp(GameSettings.Choice(GameSettings.FrameCap), 0, Caps.Length - 1)];
        if (c != cap)
        {
            cap = c;
            Raylib.SetTargetFPS(c);
        }
    }
}

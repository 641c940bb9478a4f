using System.Numerics;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow.Replays;

/// <summary>
/// Where the replay viewer's controls sit on a screen of a given size: a bar along the bottom with the timeline
/// across its top and a row of buttons under it (play or pause, the five speeds, then the camera and the way out at
/// the right). The viewer hit-tests clicks against it and the host's painter draws from it, so both agree.
/// </summary>
public static class ReplayViewerLayout
{
    /// <summary>Everything is laid out for 1280x720 and scaled with the screen's height.</summary>
    public static float Scale(Vector2 screen) => Math.Clamp(screen.Y / 720f, 0.6f, 3f);

    /// <summary>The dark bar behind the controls.</summary>
    public static UiRect Bar(Vector2 screen)
    {
        float s = Scale(screen);
        return new UiRect(0f, screen.Y - 104f * s, screen.X, 104f * s);
    }

    /// <summary>The timeline's track.</summary>
    public static UiRect Timeline(Vector2 screen)
    {
        float s = Scale(screen);
        return new UiRect(24f * s, screen.Y - 82f * s, Math.Max(1f, screen.X - 48f * s), 10f * s);
    }

    public static UiRect Button(ViewerButton button, Vector2 screen)
    {
        float s = Scale(screen);
        float y = screen.Y - 56f * s, h = 40f * s;
        switch (button)
        {
            case ViewerButton.PlayPause:
                return new UiRect(24f * s, y, 56f * s, h);
            case >= ViewerButton.Speed0 and <= ViewerButton.Speed4:
                int i = button - ViewerButton.Speed0;
                return new UiRect((92f + i * 70f) * s, y, 64f * s, h);
            case ViewerButton.FreeCamera:
                return new UiRect(screen.X - (24f + 120f + 10f + 190f) * s, y, 190f * s, h);
            case ViewerButton.Exit:
                return new UiRect(screen.X - (24f + 120f) * s, y, 120f * s, h);
            default:
                return default;
        }
    }

    /// <summary>Where the play time reads ("0:12 / 0:33"), right of the speeds.</summary>
    public static Vector2 TimeText(Vector2 screen)
    {
        float s = Scale(screen);
        return new Vector2((92f + 5 * 70f + 16f) * s, screen.Y - 46f * s);
    }

    /// <summary>The button under <paramref name="point"/>, or <see cref="ViewerButton.None"/>.</summary>
    public static ViewerButton ButtonAt(Vector2 point, Vector2 screen)
    {
        for (var b = ViewerButton.PlayPause; b <= ViewerButton.Exit; b++)
            if (Button(b, screen).Contains(point)) return b;
        return ViewerButton.None;
    }
}

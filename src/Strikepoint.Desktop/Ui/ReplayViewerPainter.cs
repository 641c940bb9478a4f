/*
 * Draws the replay viewer's overlay with raylib calls, anew on each call of Draw. Draw turns the
 * window size into a scale, then paints the title card, the bar, the timeline, the buttons and the
 * clock in that order, so later shapes lie over earlier ones. Positions on the bar come from the
 * layout class, while state such as pause, hover, speed and marks is read from the viewer. Text is
 * laid out glyph by glyph through the shared fonts. Between calls the painter keeps only a
 * reusable character buffer and the title built for the last viewer.
 */
using System.Numerics;
using Raylib_cs;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow.Replays;

namespace Strikepoint.Desktop.Ui;

/// <summary>
/// Draws the replay viewer over the picture: a title card at the top left, and the bar along the bottom with the
/// timeline (kills, hits and hurts as ticks, the played part filled, the play head) and the buttons, as
/// <see cref="ReplayViewerLayout"/> places them. It only reads the viewer; clicks are the viewer's.
/// </summary>
internal sealed class ReplayViewerPainter
{
    // Nearly opaque: in the player's view the heads-up weapon bar sits under it.
    static readonly Color Bar = new(13, 15, 19, 236);
    /// <summary>
    /// Also outlines idle buttons, see Frame.
    /// </summary>
    static readonly Color Track = new(255, 255, 255, 40);
    /// <summary>
    /// The Accent hue at lower alpha, so the track and bar show through it.
    /// </summary>
    static readonly Color Played = new(247, 176, 51, 150);
    static readonly Color Accent = new(247, 176, 51, 255);
    static readonly Color Ink = new(242, 242, 237, 255);
    static readonly Color Muted = new(173, 181, 194, 255);
    /// <summary>
    /// For text and icons on a button that is on, since Frame fills those with the bright Accent.
    /// </summary>
    static readonly Color DarkInk = new(23, 20, 15, 255);
    static readonly Color KillColor = new(230, 61, 51, 255);
    static readonly Color HitColor = new(242, 242, 237, 210);
    static readonly Color HurtColor = new(120, 170, 255, 230);
    static readonly Color ButtonFill = new(255, 255, 255, 28);
    static readonly Color ButtonHover = new(255, 255, 255, 60);

    readonly UiFonts fonts;
    /// <summary>
    /// Scratch for the clock text, overwritten by each Draw; Put and Clock stop at its end instead
    /// of throwing.
    /// </summary>
    readonly char[] line = new char[64];
    /// <summary>
    /// The viewer that title was built for; null at first, so the first Draw builds it.
    /// </summary>
    ReplayViewer? titled;
    string title = "";

    public ReplayViewerPainter(UiFonts fonts) => this.fonts = fonts;

    public void Draw(ReplayViewer viewer)
    {
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float s = ReplayViewerLayout.Scale(screen);
        DrawTitle(viewer, screen, s);

        var bar = ReplayViewerLayout.Bar(screen);
        Raylib.DrawRectangleRec(Rect(bar), Bar);
        DrawTimeline(viewer, ReplayViewerLayout.Timeline(screen), s);

        var play = ReplayViewerLayout.Button(ViewerButton.PlayPause, screen);
        Frame(play, viewer.Hovered == ViewerButton.PlayPause, viewer.Paused);
        // The triangle also shows at the end of the replay, but the dark ink follows Paused alone,
        // because only then has Frame filled the button with Accent.
        DrawPlayPause(play, viewer.Paused || viewer.Ended, viewer.Paused ? DarkInk : Ink);
        for (int i = 0; i < ReplayViewer.Speeds.Length; i++)
        {
            // Needs the speed buttons to be consecutive enum values in the order of Speeds: index
            // 2 is Speed0 + 2.
            var b = ViewerButton.Speed0 + i;
            var r = ReplayViewerLayout.Button(b, screen);
            bool on = viewer.SpeedIndex == i;
            Frame(r, viewer.Hovered == b, on);
            Label(SpeedText(ReplayViewer.Speeds[i]), r, 17f * s, on ? DarkInk : Ink, bold: true);
        }
        var cam = ReplayViewerLayout.Button(ViewerButton.FreeCamera, screen);
        Frame(cam, viewer.Hovered == ViewerButton.FreeCamera, viewer.FreeCameraOn);
        Label(viewer.FreeCameraOn ? "FREE CAMERA" : "PLAYER VIEW", cam, 17f * s, viewer.FreeCameraOn ? DarkInk : Ink, bold: true);
        var exit = ReplayViewerLayout.Button(ViewerButton.Exit, screen);
        Frame(exit, viewer.Hovered == ViewerButton.Exit, false);
        Label("EXIT", exit, 17f * s, Ink, bold: true);

        // n is the next free index: 75.4 s of 130 s gives "1:15 / 2:10", with n going 4, 7, 11.
        int n = Clock(viewer.PlayHead, line, 0);
        n = Put(" / ", line, n);
        n = Clock(viewer.Duration, line, n);
        Text(line.AsSpan(0, n), ReplayViewerLayout.TimeText(screen), 20f * s, Ink, bold: true);
        var state = ReplayViewerLayout.TimeText(screen) + new Vector2(150f * s, 2f * s);
        Text(viewer.Ended ? "END OF REPLAY" : viewer.Paused ? "PAUSED" : "", state, 16f * s, Accent, bold: true);
    }

    // At the top centre, between the heads-up health and enemy panels of the player's view.
    void DrawTitle(ReplayViewer viewer, Vector2 screen, float s)
    {
        var card = new Rectangle((screen.X - 470f * s) * 0.5f, 22f * s, 470f * s, 74f * s);
        Raylib.DrawRectangleRec(card, Bar);
        Raylib.DrawRectangleRec(new Rectangle(card.X, card.Y, 4f * s, card.Height), Accent);
        // The strings are joined only when the viewer changes, not on each frame.
        if (titled != viewer)
        {
            titled = viewer;
            title = "REPLAY   " + Game.Content.SceneTitles.Title(viewer.Replay.Scene).ToUpperInvariant() + "   " + viewer.Replay.Difficulty.ToString().ToUpperInvariant();
        }
        Text(title, new Vector2(card.X + 18f * s, card.Y + 10f * s), 22f * s, Ink, bold: true);
        Text(viewer.FreeCameraOn ? "WASD fly  Space/C up/down  Shift fast  hold right button to look" : "P pause  1-5 speed  F free camera  Esc exit",
            new Vector2(card.X + 18f * s, card.Y + 44f * s), 14f * s, Muted, bold: false);
    }

    void DrawTimeline(ReplayViewer viewer, UiRect track, float s)
    {
        Raylib.DrawRectangleRec(Rect(track), Track);
        // Progress counts as a fraction of the width: 0.25 on an 800 wide track starting at 100
        // puts the head at 300. Nothing here clamps it.
        float headX = track.X + track.Width * viewer.Progress;
        Raylib.DrawRectangleRec(new Rectangle(track.X, track.Y, headX - track.X, track.Height), Played);
        // Hits and hurts as short ticks above and below the track, kills as tall ones through it.
        foreach (var m in viewer.Marks)
        {
            float x = MathF.Round(track.X + track.Width * m.At);
            switch (m.Kind)
            {
                case ReplayMarkKind.Hit:
                    Raylib.DrawRectangleRec(new Rectangle(x - 1f * s, track.Y - 7f * s, 2f * s, 6f * s), HitColor);
                    break;
                case ReplayMarkKind.Hurt:
                    Raylib.DrawRectangleRec(new Rectangle(x - 1f * s, track.Bottom + 1f * s, 2f * s, 6f * s), HurtColor);
                    break;
                // Kills land here, as does any kind without a case of its own.
                default:
                    Raylib.DrawRectangleRec(new Rectangle(x - 2f * s, track.Y - 10f * s, 4f * s, track.Height + 20f * s), KillColor);
                    break;
            }
        }
        // Drawn after the marks so that a tall kill tick cannot hide the play head.
        Raylib.DrawRectangleRec(new Rectangle(headX - 2f * s, track.Y - 12f * s, 4f * s, track.Height + 24f * s), Ink);
        Raylib.DrawCircleV(new Vector2(headX, track.Y + track.Height * 0.5f), 7f * s, Ink);
    }

    static void Frame(UiRect r, bool hovered, bool on)
    {
        var rect = Rect(r);
        // On wins over hovered, so a lit button looks the same under the mouse.
        Raylib.DrawRectangleRounded(rect, 0.25f, 6, on ? Accent : hovered ? ButtonHover : ButtonFill);
        if (!on) Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 6, 1f, hovered ? Accent : Track);
    }

    static void DrawPlayPause(UiRect r, bool showPlay, Color color)
    {
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float h = r.Height * 0.22f;
        if (showPlay)
        {
            // raylib wants the corners counter-clockwise: top left, bottom left, then the tip.
            Raylib.DrawTriangle(new Vector2(c.X - h * 0.8f, c.Y - h), new Vector2(c.X - h * 0.8f, c.Y + h), new Vector2(c.X + h, c.Y), color);
            return;
        }
        Raylib.DrawRectangleRec(new Rectangle(c.X - h * 0.9f, c.Y - h, h * 0.6f, h * 2f), color);
        Raylib.DrawRectangleRec(new Rectangle(c.X + h * 0.3f, c.Y - h, h * 0.6f, h * 2f), color);
    }

    /// <summary>
    /// Exact matches work because these fractions have exact float values; any other speed reads
    /// "4x".
    /// </summary>
    static string SpeedText(float speed) => speed switch
    {
        0.25f => "0.25x",
        0.5f => "0.5x",
        1f => "1x",
        2f => "2x",
        _ => "4x",
    };

    /// <summary>
    /// Centres by measured width, and by the font size as the height. Width must get the same face
    /// that Text picks.
    /// </summary>
    void Label(ReadOnlySpan<char> text, UiRect r, float size, Color color, bool bold)
    {
        var face = bold ? fonts.Bold : fonts.Regular;
        float width = Width(text, face, size);
        Text(text, new Vector2(r.X + (r.Width - width) * 0.5f, r.Y + (r.Height - size) * 0.5f), size, color, bold);
    }

    void Text(ReadOnlySpan<char> text, Vector2 at, float size, Color color, bool bold)
    {
        var face = bold ? fonts.Bold : fonts.Regular;
        float k = size / face.Size;
        // Only the start is rounded to whole pixels; later advances may be fractional, which keeps
        // the total equal to Width.
        var pen = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        foreach (char ch in text)
        {
            int g = face.IndexOf(ch);
            // Taken back from the glyph, so a character the face lacks is drawn as the fallback,
            // matching the advance used below.
            int cp = face.CodepointAt(g);
            if (cp != ' ') Raylib.DrawTextCodepoint(face.Font, cp, pen, size, color);
            pen.X += face.Advance(g) * k;
        }
    }

    static float Width(ReadOnlySpan<char> text, UiFonts.Face face, float size)
    {
        float w = 0f;
        foreach (char ch in text) w += face.Advance(face.IndexOf(ch));
        return w * size / face.Size;
    }

    /// <summary>
    /// Returns the next free index; text that does not fit is cut off.
    /// </summary>
    static int Put(string text, char[] into, int at)
    {
        foreach (char c in text)
        {
            if (at >= into.Length) break;
            into[at++] = c;
        }
        return at;
    }

    // m:ss into the buffer, without a string.
    static int Clock(float seconds, char[] into, int at)
    {
        // NaN, infinite and negative times show as 0:00; fractions are dropped, so 59.9 gives
        // 0:59.
        int total = float.IsFinite(seconds) && seconds > 0f ? (int)seconds : 0;
        int minutes = Math.Min(total / 60, 999);
        if (!minutes.TryFormat(into.AsSpan(at), out int written)) return at;
        at += written;
        // Without room for the colon and both digits, the minutes stand alone.
        if (at + 3 > into.Length) return at;
        into[at++] = ':';
        // For 75 seconds: 75 % 60 is 15, so the tens digit is 1; 75 % 10 gives the 5, as whole
        // minutes never alter the last digit.
        into[at++] = (char)('0' + total % 60 / 10);
        into[at++] = (char)('0' + total % 10);
        return at;
    }

    static Rectangle Rect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);
}

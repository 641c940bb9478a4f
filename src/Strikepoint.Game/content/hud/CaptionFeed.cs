/*
 * Listens for captioned sounds while enabled and turns each into a line of text with one of eight
 * directions, or none. OnSound filters the sound, works out its direction from the listener, and
 * passes a cached string to Show, which either renews a line's time or scrolls a new one in.
 * OnFrame expires lines, and Refresh is the step that copies the slots to the cards. A null text
 * marks an empty slot, whatever its arrow and time still hold.
 */
using System.Numerics;
using Strikepoint.Engine.Audio;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Captions, when the player turned them on: every captioned sound that starts (see <see cref="AudioClip.Caption"/>)
/// becomes a short line above the weapon bar for a few seconds, speech with who speaks ("Enemy, behind: (shouts a
/// warning)") and sounds with where they come from ("Gunfire, left"), with an arrow pointing the same way. A sound
/// already on screen is refreshed rather than repeated, so a burst of fire is one line.
/// </summary>
public sealed class CaptionFeed : Component, IFrameUpdate
{
    public const int Lines = 4;
    public const int SortOrder = 5;

    /// <summary>Seconds of game time a line stays (it freezes while paused).</summary>
    public float lineTime = 4f;
    /// <summary>Nearer than this a sound has no direction (it is right here).</summary>
    public float nearDistance = 1.5f;

    /// <summary>
    /// Both tables run clockwise from straight ahead in steps of 45 degrees and share the index
    /// computed in OnSound, so their order must match.
    /// </summary>
    static readonly string[] DirectionWords = ["ahead", "ahead right", "right", "behind right", "behind", "behind left", "left", "ahead left"];
    static readonly string[] Arrows = ["\u2191", "\u2197", "\u2192", "\u2198", "\u2193", "\u2199", "\u2190", "\u2196"];
    static readonly float[] FontSizes = [17f, 21f, 27f];

    readonly string?[] texts = new string?[Lines];
    readonly int[] arrows = new int[Lines];
    readonly float[] shownAt = new float[Lines];
    /// <summary>
    /// Holds one string per caption, speaker and direction, at most nine for a caption and speaker
    /// (eight directions and none). Show relies on getting the same instance back, so this is more
    /// than a saving of allocations.
    /// </summary>
    readonly Dictionary<(AudioCaption, string, int), string> formatted = new();
    Action<SoundStart>? handler;

    public UiImage[] cards = new UiImage[Lines];
    public UiText[] lineTexts = new UiText[Lines];
    public UiText[] arrowTexts = new UiText[Lines];

    /// <summary>The line texts on screen now, oldest first (empty slots are null); for tests and the bot.</summary>
    public IReadOnlyList<string?> Shown => texts;

    /// <summary>Builds the caption canvas and its feed.</summary>
    public static CaptionFeed Build(World world)
    {
        var canvas = Ui.Canvas(world, "Captions", SortOrder);
        var feed = canvas.Object.AddComponent<CaptionFeed>();
        for (int i = 0; i < Lines; i++)
        {
            var card = Ui.Image(canvas.Transform, "Caption" + i, Ui.Bottom, new Vector2(760f, 34f), new Color(0.02f, 0.025f, 0.035f, 0.78f));
            card.CatchesClicks = false;
            var arrow = HudStyle.Label(card.Transform, "Arrow", "", 22f, Ui.Left, new Vector2(34f, 34f), new Vector2(6f, 0f), bold: true, color: HudStyle.Accent);
            var text = HudStyle.Label(card.Transform, "Text", "", 21f, Ui.Center, new Vector2(680f, 34f), new Vector2(10f, 0f), bold: false);
            feed.cards[i] = card;
            feed.arrowTexts[i] = arrow;
            feed.lineTexts[i] = text;
            card.Object.SetActive(false);
        }
        return feed;
    }

    protected override void OnEnabled()
    {
        // The delegate is made once and reused, so OnDisabled removes exactly what was added here.
        handler ??= OnSound;
        World.Audio.CaptionedSoundStarted += handler;
    }

    protected override void OnDisabled()
    {
        if (handler != null) World.Audio.CaptionedSoundStarted -= handler;
    }

    void OnSound(SoundStart sound)
    {
        if (!GameSettings.IsOn(GameSettings.Captions)) return;
        var caption = sound.Clip.Caption!;
        var listener = World.Audio.Listener;
        int direction = -1;
        if (listener != null)
        {
            var ears = listener.Transform;
            // Sounds from the listener's own object tree are dropped unless the caption asks for
            // them; a sound with no source passes this test.
            if (!caption.EvenFromListener && sound.Source != null && sound.Source.Transform.Root == ears.Root) return;
            var offset = sound.Position - ears.Position;
            // Dropping the height leaves a ground-plane offset, so a sound directly overhead
            // counts as near and gets no direction.
            offset.Y = 0f;
            if (offset.Length() >= nearDistance)
            {
                var forward = Flat(ears.Forward);
                var right = Flat(ears.Right);
                float angle = MathF.Atan2(Vector3.Dot(offset, right), Vector3.Dot(offset, forward)) * (180f / MathF.PI);
                // Rounding gives -4 to 4, and adding 8 before the remainder maps that to 0 to 7. A
                // sound at -90 degrees gives -2, then 6, "left"; 180 and -180 both end at 4,
                // "behind".
                direction = ((int)MathF.Round(angle / 45f) + 8) % 8;
            }
        }
        bool behind = direction is 3 or 4 or 5;
        // With no direction (-1), behind is false, so captions meant only for sounds from behind
        // are dropped too.
        if (caption.OnlyFromBehind && !behind) return;

        string speaker = caption.Speech ? SpeakerOf(sound.Source) : "";
        var key = (caption, speaker, direction);
        if (!formatted.TryGetValue(key, out var line))
        {
            line = Format(caption, speaker, direction);
            formatted[key] = line;
        }
        Show(line, direction);
    }

    static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        float l = v.Length();
        // Looking straight up or down leaves almost no horizontal length; the fixed axis avoids
        // dividing by zero.
        return l > 1e-4f ? v / l : Vector3.UnitX;
    }

    /// <summary>
    /// A non-empty CaptionSpeaker name wins, then the side of the AI that owns the source, then
    /// "Someone". An empty name falls through to the side.
    /// </summary>
    static string SpeakerOf(AudioSource? source)
    {
        if (source == null) return "Someone";
        var named = source.GetComponentInParent<CaptionSpeaker>();
        if (named != null && named.speakerName.Length > 0) return named.speakerName;
        var ai = source.GetComponentInParent<AI>();
        if (ai != null) return ai.factionNum == Factions.Player ? "Ally" : "Enemy";
        return "Someone";
    }

    static string Format(AudioCaption caption, string speaker, int direction)
    {
        string where = direction >= 0 ? DirectionWords[direction] : "";
        if (caption.Speech) return where.Length > 0 ? speaker + ", " + where + ": " + caption.Text : speaker + ": " + caption.Text;
        return where.Length > 0 ? caption.Text + ", " + where : caption.Text;
    }

    void Show(string line, int direction)
    {
        float now = World.Clock.Time;
        for (int i = 0; i < Lines; i++)
        {
            // Comparing references works because equal keys return the cached instance. A match
            // keeps its slot and only restarts its time, so nothing needs redrawing; the same
            // sound from another direction is a separate line.
            if (!ReferenceEquals(texts[i], line)) continue;
            shownAt[i] = now;
            return;
        }
        // Scroll up: the oldest line leaves, the new one enters at the bottom.
        for (int i = 0; i < Lines - 1; i++)
        {
            texts[i] = texts[i + 1];
            arrows[i] = arrows[i + 1];
            shownAt[i] = shownAt[i + 1];
        }
        texts[Lines - 1] = line;
        arrows[Lines - 1] = direction;
        shownAt[Lines - 1] = now;
        Refresh();
    }

    void IFrameUpdate.OnFrame()
    {
        float now = World.Clock.Time;
        bool changed = false;
        for (int i = 0; i < Lines; i++)
        {
            if (texts[i] == null || now - shownAt[i] < lineTime) continue;
            texts[i] = null;
            changed = true;
        }
        // Turning captions off clears lines already up. The loop first notes whether there were
        // any, so Refresh isn't run every frame while the setting is off.
        if (!GameSettings.IsOn(GameSettings.Captions))
        {
            for (int i = 0; i < Lines; i++) changed |= texts[i] != null;
            Array.Clear(texts);
        }
        if (changed) Refresh();
    }

    void Refresh()
    {
        // Build fills the cards after adding the component, so a feed without them has nothing to
        // draw on.
        if (cards[0] == null) return;
        // The clamp keeps an out-of-range setting from indexing past the three sizes.
        float size = FontSizes[Math.Clamp(GameSettings.Choice(GameSettings.CaptionSize), 0, FontSizes.Length - 1)];
        float height = size + 14f;
        float y = -128f;
        // Works upward from the bottom slot, and empty slots take no space, so gaps left by
        // expired lines close. At size 21 a card is 35 high, putting the first line at -128 and
        // the next at -167.
        for (int i = Lines - 1; i >= 0; i--)
        {
            var card = cards[i];
            bool on = texts[i] != null;
            if (card.Object.ActiveSelf != on) card.Object.SetActive(on);
            if (!on) continue;
            card.Element!.Place(Ui.Bottom, new Vector2(size * 34f + 60f, height), new Vector2(0f, y));
            y -= height + 4f;
            lineTexts[i].Text = texts[i]!;
            lineTexts[i].FontSize = size;
            lineTexts[i].Element!.Place(Ui.Center, new Vector2(size * 34f, height), new Vector2(14f, 0f));
            // A line without a direction shows a bullet, since -1 can't index the arrows.
            arrowTexts[i].Text = arrows[i] >= 0 ? Arrows[arrows[i]] : "\u2022";
            arrowTexts[i].FontSize = size + 2f;
            arrowTexts[i].Element!.Place(Ui.Left, new Vector2(height, height), new Vector2(6f, 0f));
        }
    }
}

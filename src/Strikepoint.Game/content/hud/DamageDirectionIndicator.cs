using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Shows where the player is being hit from: a red arc near the screen's edge on the side of the attacker (or of a
/// blast), turning with the view as the player turns, fading out over <see cref="fadeTime"/>. A few arcs can show
/// at once; a new hit from the same direction refreshes its arc instead of stacking a second.
/// </summary>
public sealed class DamageDirectionIndicator : Component, IFrameUpdate
{
    public const int Arcs = 4;
    public const int DotsPerArc = 13;

    public PlayerState? playerState;
    /// <summary>Shows the arcs at all, for this HUD; the player's own switch is the setting
    /// <see cref="GameSettings.DamageIndicator"/>, read every frame.</summary>
    public bool showIndicator = true;
    /// <summary>Seconds an arc takes to fade out.</summary>
    public float fadeTime = 1f;
    /// <summary>Half-widths of the ellipse the arcs sit on, in canvas units from the screen's centre.</summary>
    public Vector2 radius = new(470f, 250f);
    /// <summary>Degrees an arc spans.</summary>
    public float arcSpan = 40f;
    /// <summary>Hits closer together than this (degrees) share an arc.</summary>
    public float mergeAngle = 25f;
    public Color color = new(1f, 0.16f, 0.1f, 0.95f);
    /// <summary>The dots of each arc, <see cref="DotsPerArc"/> per arc (built by <see cref="Build"/>).</summary>
    public UiImage[] dots = [];

    readonly Vector3[] sources = new Vector3[Arcs];
    readonly float[] startTimes = [float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity];
    float seenHurtTime = float.NegativeInfinity;
    UiElement?[] places = [];

    /// <summary>The arcs showing now (for tests).</summary>
    public int ActiveArcs { get; private set; }

    protected override void OnStarted()
    {
        if (playerState != null) seenHurtTime = playerState.lastHurtTime;
        places = new UiElement?[dots.Length];
        for (int i = 0; i < dots.Length; i++)
        {
            places[i] = dots[i].Element;
            dots[i].Object.SetActive(false);
        }
    }

    /// <summary>Degrees clockwise from straight ahead (0) to <paramref name="source"/> as seen from
    /// <paramref name="viewPosition"/> looking along <paramref name="viewForward"/>, in the ground plane: 90 right,
    /// 180 (or −180) behind, −90 left. On screen 0 is the top edge and 180 the bottom.</summary>
    public static float ScreenAngle(Vector3 viewPosition, Vector3 viewForward, Vector3 source)
    {
        var f = new Vector3(viewForward.X, 0f, viewForward.Z);
        var d = new Vector3(source.X - viewPosition.X, 0f, source.Z - viewPosition.Z);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0f;
        f = Vector3.Normalize(f);
        var right = Vector3.Cross(f, Vector3.UnitY);
        return MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, f)) * (180f / MathF.PI);
    }

    void IFrameUpdate.OnFrame()
    {
        var p = playerState;
        if (p == null) return;
        float now = World.Clock.Time;
        var view = p.ViewTransform;
        if (p.lastHurtTime != seenHurtTime)
        {
            seenHurtTime = p.lastHurtTime;
            if (p.lastHurtFromKnown) Remember(p.lastHurtFrom, now, view);
        }

        int active = 0;
        bool wanted = showIndicator && GameSettings.IsOn(GameSettings.DamageIndicator);
        for (int arc = 0; arc < Arcs; arc++)
        {
            float age = now - startTimes[arc];
            bool on = wanted && age >= 0f && age < fadeTime;
            if (on) active++;
            float angle = on ? ScreenAngle(view.Position, view.Forward, sources[arc]) : 0f;
            float alpha = on ? 1f - age / fadeTime : 0f;
            for (int k = 0; k < DotsPerArc; k++)
            {
                int i = arc * DotsPerArc + k;
                if (i >= dots.Length) break;
                var dot = dots[i];
                if (!on)
                {
                    if (dot.Object.ActiveSelf) dot.Object.SetActive(false);
                    continue;
                }
                if (!dot.Object.ActiveSelf) dot.Object.SetActive(true);
                // Brightest in the middle, thinning to the ends.
                float t = DotsPerArc > 1 ? k / (DotsPerArc - 1f) * 2f - 1f : 0f;
                float a = (angle + t * arcSpan * 0.5f) * (MathF.PI / 180f);
                var place = i < places.Length ? places[i] : null;
                if (place != null) place.AnchoredPosition = new Vector2(MathF.Sin(a) * radius.X, -MathF.Cos(a) * radius.Y);
                dot.Color = color.WithAlpha(color.A * alpha * (1f - 0.5f * t * t));
            }
        }
        ActiveArcs = active;
    }

    void Remember(Vector3 source, float now, Transform view)
    {
        float angle = ScreenAngle(view.Position, view.Forward, source);
        int pick = -1;
        int oldest = 0;
        for (int arc = 0; arc < Arcs; arc++)
        {
            bool live = now - startTimes[arc] < fadeTime;
            if (live && MathF.Abs(DeltaAngle(angle, ScreenAngle(view.Position, view.Forward, sources[arc]))) < mergeAngle)
            {
                pick = arc;
                break;
            }
            if (startTimes[arc] < startTimes[oldest]) oldest = arc;
        }
        if (pick < 0) pick = oldest;
        sources[pick] = source;
        startTimes[pick] = now;
    }

    static float DeltaAngle(float a, float b)
    {
        float d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    static readonly Lazy<Sprite> dotSprite = new(() => new Sprite(Texture.SoftDisc(32, "Damage Arc Dot"), "Damage Arc Dot"));

    /// <summary>Builds the indicator's dots on <paramref name="canvas"/> (a centred full-screen layer of their own)
    /// and the component that drives them.</summary>
    public static DamageDirectionIndicator Build(Transform canvas, PlayerState player)
    {
        var layer = Ui.Element(canvas, "Damage Direction", Ui.Center, Vector2.Zero);
        var images = new UiImage[Arcs * DotsPerArc];
        for (int i = 0; i < images.Length; i++)
        {
            int k = i % DotsPerArc;
            float t = k / (DotsPerArc - 1f) * 2f - 1f;
            float size = 52f - 22f * t * t;
            var image = Ui.Image(layer.Transform, "Arc Dot", Ui.Center, new Vector2(size, size), new Color(1f, 0.2f, 0.1f, 0f));
            image.Sprite = dotSprite.Value;
            image.CatchesClicks = false;
            images[i] = image;
        }
        return layer.Object.AddComponent<DamageDirectionIndicator>(d =>
        {
            d.playerState = player;
            d.dots = images;
        });
    }
}

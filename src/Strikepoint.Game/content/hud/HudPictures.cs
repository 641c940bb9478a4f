using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// The heads-up display's pictures, painted in code once per run (the game ships no image files): weapon
/// silhouettes for the slot tiles, the heart, a padlock, the hit marker and the enemies icon. Each is white with
/// soft edges, so an image's colour tints it. Shapes are given in the picture's pixels, origin top left.
/// </summary>
public static class HudPictures
{
    public const int WeaponWidth = 128, WeaponHeight = 48;

    /// <summary>Names of weapon numbers 1 to 9 as the slot records carry them.</summary>
    public static readonly string[] WeaponNames =
    [
        "Spare", "Pistol", "Combat Knife", "SMG", "Assault Rifle", "Crossbow", "Marksman Rifle", "Frag Grenade", "Pump Shotgun",
    ];

    static readonly Sprite?[] weapons = new Sprite?[9];
    static Sprite? heart, padlock, hitMarker, target, ring, chevron;
    static readonly object gate = new();

    /// <summary>The picture of weapon number 1 to 9; null outside that range.</summary>
    public static Sprite? Weapon(int number)
    {
        if (number < 1 || number > 9) return null;
        return Painted(ref weapons[number - 1], number, static n => PaintWeapon(n));
    }

    public static Sprite Heart => Painted(ref heart, 0, static _ => PaintHeart());

    public static Sprite Padlock => Painted(ref padlock, 0, static _ => PaintPadlock());

    public static Sprite HitMarker => Painted(ref hitMarker, 0, static _ => PaintHitMarker());

    public static Sprite Target => Painted(ref target, 0, static _ => PaintTarget());

    /// <summary>A solid triangle pointing down: the marker over an enemy.</summary>
    public static Sprite Chevron => Painted(ref chevron, 0, static _ => PaintChevron());

    /// <summary>A thin circle: the circle crosshair and the marker over an ally.</summary>
    public static Sprite Ring => Painted(ref ring, 0, static _ => PaintRing());

    // A picture is painted once, under the gate (worlds on other threads, as in tests, may ask at the same
    // time); once painted it is read without the gate, as the markers do every frame.
    static Sprite Painted(ref Sprite? slot, int number, Func<int, Sprite> paint)
    {
        var done = Volatile.Read(ref slot);
        if (done != null) return done;
        lock (gate)
        {
            done = slot;
            if (done == null)
            {
                done = paint(number);
                Volatile.Write(ref slot, done);
            }
            return done;
        }
    }

    // ---- the pictures ----

    static Sprite PaintWeapon(int number)
    {
        var p = new Painter(WeaponWidth, WeaponHeight);
        switch (number)
        {
            case 3: // knife, blade to the right
                p.Poly((48, 19), (104, 17), (120, 21), (104, 27), (48, 27));
                p.Rect(43, 14, 48, 32);
                p.Poly((14, 19), (43, 18), (43, 28), (14, 29), (10, 24));
                break;
            case 2: // pistol
                p.Rect(40, 13, 96, 23);
                p.Rect(44, 23, 90, 27);
                p.Poly((46, 25), (62, 25), (57, 43), (41, 43));
                p.Ring(66, 28, 6, 2.2f);
                break;
            case 4: // sub-machine gun
                p.Rect(32, 14, 96, 25);
                p.Rect(96, 17, 112, 21);
                p.Rect(62, 25, 70, 42);
                p.Poly((42, 24), (52, 24), (47, 37), (38, 37));
                p.Rect(12, 16, 32, 20);
                p.Rect(10, 16, 14, 29);
                break;
            case 9: // pump shotgun
                p.Rect(22, 14, 120, 19);
                p.Rect(70, 19, 98, 24);
                p.Rect(32, 13, 60, 25);
                p.Poly((4, 19), (32, 14), (32, 25), (8, 32));
                p.Poly((36, 25), (46, 25), (42, 35), (34, 35));
                break;
            case 5: // assault rifle with a curved magazine
                p.Rect(30, 13, 86, 23);
                p.Rect(86, 15, 106, 22);
                p.Rect(106, 17, 122, 20);
                p.Poly((58, 23), (68, 23), (76, 40), (66, 43));
                p.Poly((38, 23), (48, 23), (44, 35), (35, 35));
                p.Poly((6, 15), (30, 14), (30, 22), (9, 29));
                p.Rect(78, 9, 82, 13);
                break;
            case 1: // spare slot: a carbine with a sight on top
                p.Rect(32, 14, 88, 24);
                p.Rect(88, 16, 116, 21);
                p.Rect(60, 24, 68, 40);
                p.Poly((40, 24), (50, 24), (46, 36), (37, 36));
                p.Rect(10, 16, 32, 21);
                p.Rect(8, 16, 13, 29);
                p.Rect(48, 7, 72, 12);
                p.Rect(52, 12, 56, 14);
                p.Rect(64, 12, 68, 14);
                break;
            case 6: // crossbow: stock, bow limbs swept forward, string and bolt
                p.Rect(24, 21, 100, 26);
                p.Poly((4, 20), (24, 20), (24, 27), (8, 33));
                p.Poly((40, 26), (50, 26), (46, 38), (37, 38));
                p.Poly((98, 6), (103, 6), (108, 22), (103, 22));
                p.Poly((103, 25), (108, 25), (103, 42), (98, 42));
                p.Poly((99, 7), (101, 7), (72, 22), (70, 22));
                p.Poly((70, 25), (72, 25), (101, 41), (99, 41));
                p.Rect(64, 18, 118, 20);
                break;
            case 8: // frag grenade
                p.Ellipse(64, 29, 13, 15);
                p.Rect(60, 9, 70, 15);
                p.Poly((68, 10), (80, 13), (80, 17), (68, 14));
                p.Ring(56, 10, 5, 1.8f);
                break;
            default: // marksman rifle with a long scope
                p.Rect(34, 17, 124, 20);
                p.Rect(36, 15, 70, 24);
                p.Rect(44, 6, 82, 12);
                p.Rect(40, 7, 45, 11);
                p.Rect(50, 12, 54, 15);
                p.Rect(72, 12, 76, 15);
                p.Poly((4, 17), (36, 15), (36, 24), (8, 32));
                p.Poly((44, 24), (54, 24), (50, 35), (41, 35));
                break;
        }
        return p.ToSprite("Weapon" + number);
    }

    static Sprite PaintHeart()
    {
        var p = new Painter(64, 64);
        // The classic heart curve (x² + y² − 1)³ − x²y³ ≤ 0, y up, scaled into the picture.
        p.Shape((x, y) =>
        {
            float u = (x - 32f) / 20f, v = -(y - 34f) / 20f;
            float a = u * u + v * v - 1f;
            return a * a * a - u * u * v * v * v <= 0f;
        });
        return p.ToSprite("Heart");
    }

    static Sprite PaintPadlock()
    {
        var p = new Painter(48, 48);
        p.Ring(24, 19, 10, 3.5f, upperHalfOnly: true);
        p.Rect(14, 19, 17.5f, 24);
        p.Rect(30.5f, 19, 34, 24);
        p.Rect(10, 23, 38, 42);
        return p.ToSprite("Padlock", holes: q => q.Rect(22.5f, 29, 25.5f, 36));
    }

    static Sprite PaintHitMarker()
    {
        var p = new Painter(64, 64);
        // Four strokes pointing at the centre with a gap, like the corners of an X.
        Stroke(p, 8, 8, 24, 24);
        Stroke(p, 56, 8, 40, 24);
        Stroke(p, 8, 56, 24, 40);
        Stroke(p, 56, 56, 40, 40);
        return p.ToSprite("HitMarker");

        static void Stroke(Painter p, float x0, float y0, float x1, float y1)
        {
            var d = Vector2.Normalize(new Vector2(x1 - x0, y1 - y0));
            var n = new Vector2(-d.Y, d.X) * 3.2f;
            p.Poly((x0 + n.X, y0 + n.Y), (x1 + n.X, y1 + n.Y), (x1 - n.X, y1 - n.Y), (x0 - n.X, y0 - n.Y));
        }
    }

    static Sprite PaintChevron()
    {
        var p = new Painter(48, 48);
        p.Poly((4f, 8f), (44f, 8f), (24f, 42f));
        return p.ToSprite("Chevron");
    }

    static Sprite PaintRing()
    {
        var p = new Painter(48, 48);
        p.Ring(24, 24, 20, 3f);
        return p.ToSprite("Ring");
    }

    static Sprite PaintTarget()
    {
        var p = new Painter(48, 48);
        p.Ring(24, 24, 18, 3.5f);
        p.Ellipse(24, 24, 5, 5);
        p.Rect(22.5f, 1, 25.5f, 11);
        p.Rect(22.5f, 37, 25.5f, 47);
        p.Rect(1, 22.5f, 11, 25.5f);
        p.Rect(37, 22.5f, 47, 25.5f);
        return p.ToSprite("Target");
    }

    /// <summary>Shapes painted as coverage, 4×4 samples a pixel, then written white with coverage as alpha.</summary>
    sealed class Painter
    {
        const int Samples = 4;
        readonly int w, h;
        readonly List<Func<float, float, bool>> shapes = new();

        public Painter(int width, int height)
        {
            w = width;
            h = height;
        }

        public void Shape(Func<float, float, bool> inside) => shapes.Add(inside);

        public void Rect(float x0, float y0, float x1, float y1) => shapes.Add((x, y) => x >= x0 && x < x1 && y >= y0 && y < y1);

        public void Ellipse(float cx, float cy, float rx, float ry)
            => shapes.Add((x, y) => Sq((x - cx) / rx) + Sq((y - cy) / ry) <= 1f);

        public void Ring(float cx, float cy, float r, float thickness, bool upperHalfOnly = false)
            => shapes.Add((x, y) =>
            {
                if (upperHalfOnly && y > cy) return false;
                float d = MathF.Sqrt(Sq(x - cx) + Sq(y - cy));
                return d <= r && d >= r - thickness;
            });

        public void Poly(params (float x, float y)[] points)
        {
            var pts = points;
            shapes.Add((x, y) =>
            {
                bool inside = false;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var (xi, yi) = pts[i];
                    var (xj, yj) = pts[j];
                    if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
                }
                return inside;
            });
        }

        public Sprite ToSprite(string name, Action<Painter>? holes = null)
        {
            Painter? cut = null;
            if (holes != null)
            {
                cut = new Painter(w, h);
                holes(cut);
            }
            var tex = new Texture(w, h, name) { Repeat = false };
            for (int py = 0; py < h; py++)
            {
                for (int px = 0; px < w; px++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                    {
                        for (int sx = 0; sx < Samples; sx++)
                        {
                            float x = px + (sx + 0.5f) / Samples, y = py + (sy + 0.5f) / Samples;
                            if (Covers(x, y) && (cut == null || !cut.Covers(x, y))) hits++;
                        }
                    }
                    // Rows are stored bottom first.
                    tex.SetPixel(px, h - 1 - py, new Color(1f, 1f, 1f, hits / (float)(Samples * Samples)));
                }
            }
            tex.Apply();
            return new Sprite(tex, name);
        }

        bool Covers(float x, float y)
        {
            for (int i = 0; i < shapes.Count; i++)
                if (shapes[i](x, y)) return true;
            return false;
        }

        static float Sq(float v) => v * v;
    }
}

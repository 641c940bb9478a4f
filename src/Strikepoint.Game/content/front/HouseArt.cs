/*
 * Paints pictures in code with Painter and keeps the finished sprites in static caches that
 * nothing here empties. The three public methods follow one path: take the shared lock, look in
 * their cache, paint and store on a miss, and return the shared sprite. PaintTile holds the level
 * scenes and Helicopter is a stamp used on the poster. Positions are fractions of the picture with
 * y growing downward, and each call paints over the ones before it, so the order of a chain is its
 * depth order from far to near.
 */
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Content.Front;

/// <summary>
/// The front end's pictures, painted once and shared: the city poster behind the start and loading screens and
/// in the house adverts, a picture per level tile (and its unlit, undiscovered form), and the cross-promotion icons.
/// </summary>
public static class HouseArt
{
    static readonly Color Amber = new(0.97f, 0.69f, 0.20f);

    static Sprite? poster;
    /// <summary>
    /// Keyed by the exact, case-sensitive picture name. Both forms of a tile are stored together,
    /// so discovering a level swaps sprites without painting again.
    /// </summary>
    static readonly Dictionary<string, (Sprite lit, Sprite unlit)> tiles = new(StringComparer.Ordinal);
    static readonly Dictionary<int, Sprite> icons = new();
    /// <summary>
    /// Guards the poster and both dictionaries. Painting happens while it is held, so two callers
    /// asking for the same missing picture cannot both paint it; the second waits and then finds it
    /// cached.
    /// </summary>
    static readonly object gate = new();

    /// <summary>The city at dusk with a helicopter over it.</summary>
    public static Sprite Poster()
    {
        lock (gate)
        {
            if (poster != null) return poster;
            // Sky fills the top 78 percent and ground the rest. The sun comes next, then a paler,
            // taller skyline, haze over it, and a darker, lower skyline in front, which gives the
            // city its depth.
            var p = new Painter(640, 360)
                .Gradient(new Color(0.10f, 0.12f, 0.22f), new Color(0.86f, 0.46f, 0.26f), 0f, 0.78f)
                .Gradient(new Color(0.16f, 0.13f, 0.13f), new Color(0.08f, 0.08f, 0.09f), 0.78f, 1f)
                .Disc(0.72f, 0.62f, 0.16f, new Color(1f, 0.78f, 0.45f, 0.85f), soft: true)
                .Disc(0.72f, 0.62f, 0.07f, new Color(1f, 0.86f, 0.6f))
                .Skyline(0.80f, 0.42f, new Color(0.28f, 0.22f, 0.26f), new Color(0.95f, 0.70f, 0.38f), 11, 0.18f)
                .Haze(0.70f, 0.1f, new Color(0.9f, 0.55f, 0.35f, 0.35f))
                .Skyline(0.82f, 0.30f, new Color(0.13f, 0.11f, 0.13f), new Color(1f, 0.78f, 0.42f), 5, 0.3f);
            // Stamped after both skylines so the dark silhouette stays in front of the sky and
            // sun.
            Helicopter(p, 0.27f, 0.22f, 0.05f, new Color(0.08f, 0.07f, 0.08f));
            p.Block(0f, 0.86f, 1f, 0.87f, Amber.WithAlpha(0.6f)).Vignette(0.55f);
            // The field is assigned once the texture is complete. If painting throws, it stays
            // null and the next call tries again.
            poster = new Sprite(p.ToTexture("Poster"), "Poster");
            return poster;
        }
    }

    /// <summary>The level tile's picture by the level table's picture name, lit (discovered) or unlit.</summary>
    public static Sprite Tile(string picture, bool discovered)
    {
        lock (gate)
        {
            // A null name throws here. A name PaintTile doesn't know still gets an entry of its
            // own, holding the fallback picture.
            if (!tiles.TryGetValue(picture, out var pair))
            {
                var p = PaintTile(picture);
                // One painting yields both sprites: the painter is exported once as it is and once
                // with two extra arguments for the unlit form. A change to a scene in PaintTile
                // therefore shows in both forms.
                pair = (new Sprite(p.ToTexture("Tile " + picture), picture), new Sprite(p.ToTexture("Tile " + picture + " unlit", 0.3f, 0.8f), picture + " unlit"));
                tiles[picture] = pair;
            }
            return discovered ? pair.lit : pair.unlit;
        }
    }

    /// <summary>
    /// Returns the painter and not a texture, so that Tile can export the same painting twice. It
    /// takes no lock and touches no cache.
    /// </summary>
    static Painter PaintTile(string picture)
    {
        var p = new Painter(320, 180);
        switch (picture)
        {
            case "tutorial":
                p.Gradient(new Color(0.38f, 0.58f, 0.80f), new Color(0.80f, 0.86f, 0.88f), 0f, 0.7f)
                 .Gradient(new Color(0.55f, 0.50f, 0.40f), new Color(0.40f, 0.36f, 0.30f), 0.7f, 1f);
                // Three practice targets at x = 0.25, 0.5 and 0.75. Each has its post painted
                // first, then discs of shrinking radius in alternating pale and red; painting the
                // largest disc last would hide the rings.
                for (int i = 0; i < 3; i++)
                {
                    float x = 0.25f + i * 0.25f;
                    p.Block(x - 0.006f, 0.5f, x + 0.006f, 0.78f, new Color(0.3f, 0.24f, 0.18f));
                    p.Disc(x, 0.45f, 0.12f, new Color(0.92f, 0.90f, 0.85f)).Disc(x, 0.45f, 0.085f, new Color(0.85f, 0.25f, 0.2f))
                     .Disc(x, 0.45f, 0.05f, new Color(0.92f, 0.90f, 0.85f)).Disc(x, 0.45f, 0.02f, new Color(0.85f, 0.25f, 0.2f));
                }
                break;
            case "depot":
                // The crane's mast and arm end the chain, so they pass in front of both sheds.
                // Each shed's roof slab is slightly wider than its walls and overlaps their top
                // edge, which leaves no seam between them.
                p.Gradient(new Color(0.55f, 0.62f, 0.70f), new Color(0.92f, 0.76f, 0.52f), 0f, 0.72f)
                 .Gradient(new Color(0.52f, 0.44f, 0.34f), new Color(0.36f, 0.30f, 0.24f), 0.72f, 1f)
                 .Block(0.05f, 0.38f, 0.45f, 0.74f, new Color(0.42f, 0.36f, 0.32f)).Block(0.04f, 0.34f, 0.46f, 0.39f, new Color(0.30f, 0.26f, 0.24f))
                 .Block(0.18f, 0.52f, 0.30f, 0.74f, new Color(0.20f, 0.18f, 0.17f))
                 .Block(0.55f, 0.46f, 0.95f, 0.74f, new Color(0.36f, 0.40f, 0.42f)).Block(0.54f, 0.42f, 0.96f, 0.47f, new Color(0.26f, 0.28f, 0.30f))
                 .Block(0.62f, 0.58f, 0.72f, 0.74f, new Color(0.72f, 0.44f, 0.18f)).Block(0.74f, 0.62f, 0.84f, 0.74f, new Color(0.30f, 0.45f, 0.55f))
                 .Block(0.47f, 0.10f, 0.49f, 0.74f, new Color(0.85f, 0.62f, 0.15f)).Block(0.30f, 0.10f, 0.66f, 0.13f, new Color(0.85f, 0.62f, 0.15f));
                break;
            case "railyard":
                // Painted from the back wall forward: wall, gantry and signal lights, the two
                // wagons, then the lamp post and the rails. The post comes after the wagons so
                // that it stands in front of them, and its soft glow is centred near the lamp head
                // at about (0.505, 0.33).
                p.Gradient(new Color(0.03f, 0.04f, 0.09f), new Color(0.12f, 0.14f, 0.22f), 0f, 0.7f)
                 .Gradient(new Color(0.16f, 0.15f, 0.15f), new Color(0.08f, 0.08f, 0.09f), 0.7f, 1f)
                 .Block(0f, 0.50f, 1f, 0.70f, new Color(0.20f, 0.11f, 0.10f)).Block(0f, 0.58f, 1f, 0.60f, new Color(0.75f, 0.62f, 0.35f))
                 .Block(0.06f, 0.52f, 0.94f, 0.545f, new Color(0.22f, 0.24f, 0.28f)).Block(0.12f, 0.545f, 0.13f, 0.70f, new Color(0.22f, 0.24f, 0.28f))
                 .Block(0.86f, 0.545f, 0.87f, 0.70f, new Color(0.22f, 0.24f, 0.28f))
                 .Disc(0.34f, 0.565f, 0.012f, new Color(0.95f, 0.2f, 0.15f)).Disc(0.64f, 0.565f, 0.012f, new Color(0.25f, 0.9f, 0.45f))
                 .Block(0.04f, 0.62f, 0.40f, 0.84f, new Color(0.46f, 0.20f, 0.15f)).Block(0.03f, 0.60f, 0.41f, 0.63f, new Color(0.16f, 0.16f, 0.18f))
                 .Block(0.18f, 0.66f, 0.26f, 0.82f, new Color(0.36f, 0.38f, 0.40f)).Block(0.06f, 0.84f, 0.38f, 0.88f, new Color(0.08f, 0.08f, 0.09f))
                 .Block(0.60f, 0.66f, 0.96f, 0.84f, new Color(0.18f, 0.30f, 0.25f)).Block(0.59f, 0.64f, 0.97f, 0.67f, new Color(0.16f, 0.16f, 0.18f))
                 .Block(0.62f, 0.84f, 0.94f, 0.88f, new Color(0.08f, 0.08f, 0.09f))
                 .Block(0.49f, 0.30f, 0.505f, 0.92f, new Color(0.25f, 0.26f, 0.28f)).Block(0.47f, 0.29f, 0.54f, 0.31f, new Color(1f, 0.78f, 0.45f))
                 .Disc(0.505f, 0.33f, 0.16f, new Color(1f, 0.7f, 0.35f, 0.45f), soft: true)
                 .Block(0f, 0.93f, 1f, 0.945f, new Color(0.55f, 0.55f, 0.58f)).Block(0f, 0.97f, 1f, 0.985f, new Color(0.55f, 0.55f, 0.58f));
                break;
            case "lawbreak":
                // The red and blue glows go down before the car, which turns the car into a dark
                // shape against them. The roof lights keep the same sides, red on the left and
                // blue on the right.
                p.Gradient(new Color(0.04f, 0.05f, 0.10f), new Color(0.12f, 0.14f, 0.24f), 0f, 0.75f)
                 .Gradient(new Color(0.10f, 0.10f, 0.12f), new Color(0.05f, 0.05f, 0.06f), 0.75f, 1f)
                 .Skyline(0.76f, 0.5f, new Color(0.10f, 0.11f, 0.16f), new Color(0.9f, 0.8f, 0.5f), 23, 0.2f)
                 .Disc(0.35f, 0.72f, 0.22f, new Color(0.95f, 0.15f, 0.12f, 0.7f), soft: true)
                 .Disc(0.65f, 0.72f, 0.22f, new Color(0.15f, 0.35f, 1f, 0.7f), soft: true)
                 .Block(0.30f, 0.70f, 0.70f, 0.86f, new Color(0.08f, 0.08f, 0.10f)).Block(0.38f, 0.64f, 0.62f, 0.71f, new Color(0.10f, 0.10f, 0.12f))
                 .Block(0.44f, 0.61f, 0.49f, 0.64f, new Color(1f, 0.2f, 0.15f)).Block(0.51f, 0.61f, 0.56f, 0.64f, new Color(0.25f, 0.45f, 1f));
                break;
            case "tank":
                p.Gradient(new Color(0.30f, 0.24f, 0.22f), new Color(0.85f, 0.50f, 0.25f), 0f, 0.74f)
                 .Gradient(new Color(0.30f, 0.24f, 0.18f), new Color(0.18f, 0.15f, 0.12f), 0.74f, 1f)
                 .Haze(0.45f, 0.2f, new Color(0.25f, 0.22f, 0.22f, 0.6f))
                 .Block(0.18f, 0.62f, 0.82f, 0.80f, new Color(0.16f, 0.17f, 0.14f)).Block(0.32f, 0.50f, 0.64f, 0.63f, new Color(0.20f, 0.21f, 0.17f))
                 .Block(0.63f, 0.54f, 0.95f, 0.57f, new Color(0.18f, 0.19f, 0.15f));
                // Six wheels from x = 0.24 to 0.24 + 5 * 0.105 = 0.765, all under the hull, which
                // runs from 0.18 to 0.82. They are centred on the hull's lower edge at 0.80.
                for (int i = 0; i < 6; i++) p.Disc(0.24f + i * 0.105f, 0.80f, 0.07f, new Color(0.08f, 0.08f, 0.07f));
                // The muzzle glow sits on the barrel's end: x = 0.95 is the barrel's right edge
                // and 0.555 the middle of its height, 0.54 to 0.57.
                p.Disc(0.95f, 0.555f, 0.06f, new Color(1f, 0.8f, 0.4f, 0.9f), soft: true);
                break;
            default:
                // Fallback for a name without a scene. The name's length feeds the number given to
                // Skyline, so a six-letter name gives 6 * 7919 + 3 = 47517, and names of equal
                // length share one picture.
                p.Gradient(new Color(0.30f, 0.36f, 0.46f), new Color(0.62f, 0.64f, 0.66f), 0f, 0.76f)
                 .Gradient(new Color(0.30f, 0.30f, 0.32f), new Color(0.20f, 0.20f, 0.22f), 0.76f, 1f)
                 .Skyline(0.78f, 0.55f, new Color(0.26f, 0.28f, 0.33f), new Color(0.85f, 0.80f, 0.62f), (ulong)picture.Length * 7919UL + 3UL, 0.2f);
                break;
        }
        return p.Vignette(0.45f);
    }

    /// <summary>The cross-promotion icon of a title (by its key number).</summary>
    public static Sprite Icon(int key)
    {
        lock (gate)
        {
            // Unlike Tile, this stores one sprite per key. Keys outside the numbered cases are
            // cached under their own number although they share the default drawing.
            if (icons.TryGetValue(key, out var s)) return s;
            var p = new Painter(128, 128);
            switch (key)
            {
                case 1: // a convoy at night
                    // The wheels are centred at y = 0.78, just below the truck's lower edge at
                    // 0.75, and are painted after it so that they overlap the body. The headlight
                    // glow goes last.
                    p.Gradient(new Color(0.05f, 0.07f, 0.14f), new Color(0.16f, 0.20f, 0.32f)).Block(0.1f, 0.55f, 0.9f, 0.75f, new Color(0.12f, 0.12f, 0.14f))
                     .Disc(0.22f, 0.78f, 0.08f, new Color(0.05f, 0.05f, 0.05f)).Disc(0.78f, 0.78f, 0.08f, new Color(0.05f, 0.05f, 0.05f))
                     .Disc(0.9f, 0.62f, 0.12f, new Color(1f, 0.9f, 0.6f, 0.9f), soft: true);
                    break;
                case 2: // a harbour crane against the sea
                    p.Gradient(new Color(0.55f, 0.70f, 0.85f), new Color(0.20f, 0.40f, 0.55f)).Block(0f, 0.7f, 1f, 1f, new Color(0.12f, 0.28f, 0.42f))
                     .Block(0.3f, 0.15f, 0.36f, 0.72f, new Color(0.9f, 0.55f, 0.15f)).Block(0.2f, 0.15f, 0.85f, 0.2f, new Color(0.9f, 0.55f, 0.15f))
                     .Block(0.55f, 0.58f, 0.9f, 0.72f, new Color(0.7f, 0.2f, 0.2f));
                    break;
                case 3: // a jet over clouds
                    p.Gradient(new Color(0.25f, 0.45f, 0.85f), new Color(0.85f, 0.90f, 0.95f)).Disc(0.3f, 0.8f, 0.25f, new Color(1f, 1f, 1f, 0.8f), soft: true)
                     .Block(0.25f, 0.45f, 0.8f, 0.52f, new Color(0.25f, 0.27f, 0.30f)).Block(0.45f, 0.3f, 0.55f, 0.68f, new Color(0.25f, 0.27f, 0.30f));
                    break;
                default:
                    // This local hides the static poster field, so the shared poster is untouched.
                    // It is a fresh 128 by 128 painter that replaces the one made above the
                    // switch, and p must be pointed at it for the export below.
                    var poster = new Painter(128, 128).Gradient(new Color(0.10f, 0.12f, 0.22f), new Color(0.86f, 0.46f, 0.26f));
                    p = poster.Skyline(0.9f, 0.6f, new Color(0.13f, 0.11f, 0.13f), new Color(1f, 0.78f, 0.42f), 5, 0.3f);
                    break;
            }
            s = new Sprite(p.Vignette(0.4f).ToTexture("Icon " + key), "Icon " + key);
            icons[key] = s;
            return s;
        }
    }

    /// <summary>
    /// Draws a side view with the cabin at (x, y) and the tail to the right. Offsets scale with
    /// size: the poster's x = 0.27 and size = 0.05 put the tail boom's end at 0.27 + 0.11 = 0.38
    /// and the rotor from 0.17 to 0.37. The mast's width is the exception, being fixed, so it does
    /// not grow with a larger helicopter.
    /// </summary>
    static void Helicopter(Painter p, float x, float y, float size, Color c)
    {
        p.Disc(x, y, size * 0.55f, c).Block(x, y - size * 0.12f, x + size * 2.2f, y + size * 0.08f, c)
         .Block(x + size * 2.0f, y - size * 0.45f, x + size * 2.15f, y + size * 0.05f, c)
         .Block(x - size * 2.0f, y - size * 0.62f, x + size * 2.0f, y - size * 0.56f, c)
         .Block(x - 0.002f, y - size * 0.62f, x + 0.004f, y - size * 0.4f, c)
         .Block(x - size * 0.6f, y + size * 0.6f, x + size * 0.6f, y + size * 0.66f, c);
    }
}

/*
 * Checks where a canvas puts its elements, which of them it draws, and how much of an image its
 * fill leaves visible. The layout tests build a small tree, step the world and compare rectangles
 * with numbers worked out by hand, in pixels for ScreenRect and in canvas units for Rect. The
 * canvas scale comes from the screen size against a 1280x720 reference, so the same sizes in units
 * are tried on several aspects. The fill and match-factor tests need no step, because they ask the
 * image or the canvas directly.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.UI;

namespace Strikepoint.Engine.Tests.UI;

public class LayoutTests
{
    [Theory]
    [InlineData(1280f, 720f)]   // 16:9 reference
    [InlineData(1920f, 1080f)]  // 16:9 larger
    [InlineData(1920f, 1200f)]  // 16:10
    [InlineData(1024f, 768f)]   // 4:3
    [InlineData(2560f, 1080f)]  // 21:9
    public void Anchored_elements_keep_their_corners_and_proportions_on_every_aspect(float w, float h)
    {
        var f = new UiFixture(w, h);
        var canvas = Ui.Canvas(f.World, "HUD");
        // The offset is in units with y downward, so (-20, 20) points inward from the top right
        // corner. At 1920x1080 k is 1.5 and the rectangle becomes (1740, 30, 150, 75).
        var ammo = Ui.Image(canvas.Transform, "Ammo", Ui.TopRight, new Vector2(100f, 50f), Color.White, new Vector2(-20f, 20f)).Element!;
        var cross = Ui.Image(canvas.Transform, "Crosshair", Ui.Center, new Vector2(16f, 16f), Color.White).Element!;
        var bar = Ui.Panel(canvas.Transform, "Bar");
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        bar.Pivot = new Vector2(0.5f, 1f);
        // The anchors span the full width and Size.X is added to that span, so -40 leaves 20 units
        // free on either side. At 1280x720 the bar is (20, 690, 1240, 30).
        bar.Size = new Vector2(-40f, 30f);
        bar.AnchoredPosition = Vector2.Zero;
        f.World.Step(1);

        // The scale follows the height here, so the canvas stays 720 units tall and its width
        // varies, up to about 1706.67 units at 2560x1080.
        float k = h / 720f;
        Assert.Equal(k, canvas.Scale, 4);
        Assert.Equal(720f, canvas.Size.Y, 3);
        Assert.Equal(w / k, canvas.Size.X, 3);

        AssertRect(new UiRect(w - 120f * k, 20f * k, 100f * k, 50f * k), ammo.ScreenRect);
        AssertRect(new UiRect(w / 2f - 8f * k, h / 2f - 8f * k, 16f * k, 16f * k), cross.ScreenRect);
        AssertRect(new UiRect(20f * k, h - 30f * k, w - 40f * k, 30f * k), bar.ScreenRect);
    }

    /// <summary>
    /// On 2560x1080 the width asks for 2560 / 1280 = 2 and the height for 1080 / 720 = 1.5. Halfway
    /// between their logarithms is the square root of 2 * 1.5, about 1.732, and not the plain
    /// average of 1.75.
    /// </summary>
    [Theory]
    // match, screen, expected scale: width-matching follows the width, halfway blends in log space
    [InlineData(0f, 2560f, 1080f, 2f)]
    [InlineData(1f, 2560f, 1080f, 1.5f)]
    [InlineData(0.5f, 2560f, 1080f, 1.7320508f)]
    [InlineData(1f, 640f, 360f, 0.5f)]
    public void The_canvas_scale_follows_the_match_factor(float match, float w, float h, float expected)
    {
        var f = new UiFixture(w, h);
        var canvas = Ui.Canvas(f.World, "Menu");
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFor(new Vector2(w, h)), 4);
    }

    /// <summary>
    /// On 2560x1080 the scale is 1.5 and the 16:9 middle is 1920 pixels wide, ending at 1280 + 960
    /// = 2240; the margin of 24 units takes off 36, which leaves 2204. A content scale of 1.5
    /// enlarges margin and width alike, to 54 pixels and 150 units.
    /// </summary>
    [Theory]
    [InlineData(2560f, 1080f, 0f, 1f, 2560f - 24f * 1.5f, 100f)]          // 21:9, whole screen
    [InlineData(2560f, 1080f, 16f / 9f, 1f, 1280f + 960f - 36f, 100f)]   // 21:9 kept to the 16:9 middle
    [InlineData(5120f, 1440f, 16f / 9f, 1f, 2560f + 1280f - 48f, 100f)]  // 32:9
    [InlineData(2560f, 1080f, 16f / 9f, 1.5f, 1280f + 960f - 54f, 150f)] // and larger
    [InlineData(1280f, 720f, 16f / 9f, 1f, 1280f - 24f, 100f)]           // 16:9 is untouched
    public void A_safe_aspect_keeps_edge_anchored_elements_in_the_middle_and_content_scale_grows_them_from_their_edge(
        float width, float height, float safeAspect, float contentScale, float expectedRight, float expectedWidthUnits)
    {
        var f = new UiFixture(width, height);
        var canvas = Ui.Canvas(f.World, "HUD");
        // A value of 0 sets no limit: in the first row the panel sits by the real edge of the
        // screen.
        canvas.SafeAspect = safeAspect;
        canvas.ContentScale = contentScale;
        var panel = Ui.Image(canvas.Transform, "Enemies", Ui.TopRight, new Vector2(100f, 40f), Color.White, new Vector2(-24f, 20f));
        f.World.Step(1);

        var rect = panel.Element!.ScreenRect;
        Assert.Equal(expectedRight, rect.X + rect.Width, 1);
        // canvas.Scale leaves ContentScale out, so the expected units carry it: 150 * 1.5 = 225
        // pixels in the fourth row.
        Assert.Equal(expectedWidthUnits * canvas.Scale, rect.Width, 1);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_and_screen_points_convert_back()
    {
        var f = new UiFixture(1920f, 1080f);
        var canvas = Ui.Canvas(f.World, "Menu");
        var panel = Ui.Element(canvas.Transform, "Panel", Ui.Center, new Vector2(200f, 100f));
        panel.Scale = new Vector2(2f, 2f);
        var child = Ui.Element(panel.Transform, "Child", Ui.TopLeft, new Vector2(20f, 10f), new Vector2(10f, 10f));
        child.Pivot = Vector2.Zero;
        f.World.Step(1);

        // Panel: 400x200 canvas units centred on (640, 360); child 10 units in from its corner, doubled.
        AssertRect(new UiRect(440f, 260f, 400f, 200f), panel.Rect);
        AssertRect(new UiRect(460f, 280f, 40f, 20f), child.Rect);
        // Rect is in canvas units and ScreenRect in pixels, 1.5 times as large on this screen: 460
        // becomes 690.
        AssertRect(new UiRect(690f, 420f, 60f, 30f), child.ScreenRect);

        // The conversion undoes both the canvas scale and the parent's: (720 - 690) / (1.5 * 2) =
        // 10 and (435 - 420) / 3 = 5, measured from the child's top left corner.
        Assert.True(child.ScreenToLocal(new Vector2(720f, 435f), out var local));
        Assert.Equal(10f, local.X, 3);
        Assert.Equal(5f, local.Y, 3);
        // Here just the canvas scale is undone: 480 / 1.5 = 320 and 270 / 1.5 = 180.
        Assert.Equal(new Vector2(320f, 180f), canvas.ScreenToCanvas(new Vector2(480f, 270f)));
    }

    [Fact]
    public void Hidden_and_inactive_elements_and_their_children_drop_out_of_the_draw_list()
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.World, "HUD");
        var a = Ui.Image(canvas.Transform, "A", Ui.Center, Vector2.One, Color.White);
        var b = Ui.Image(canvas.Transform, "B", Ui.Center, Vector2.One, Color.White);
        Ui.Image(b.Transform, "B child", Ui.Center, Vector2.One, Color.White);
        var group = f.World.CreateObject("Group", canvas.Transform);
        var c = Ui.Image(group.Transform, "C", Ui.Center, Vector2.One, Color.White);
        f.World.Step(1);
        // A parent comes before its children and siblings keep the order they were made in. The
        // plain Group has no entry of its own, but C below it is still found.
        Assert.Equal(new[] { "A", "B", "B child", "C" }, Names(canvas));

        // B is hidden as an element and A is switched off as an object; both ways must work. "B
        // child" has to go with B although nothing was set on it.
        b.Element!.Visible = false;
        a.Object.SetActive(false);
        f.World.Step(1);
        Assert.Equal(new[] { "C" }, Names(canvas));
        Assert.Same(c.Element, canvas.DrawList[0]);
    }

    /// <summary>
    /// Expected values are fractions with y downward, so a quarter filled from the bottom starts at
    /// 0.75. An amount of 7 is clamped to 1. An origin that does not suit the method falls back to
    /// the bottom for Vertical and to the left for Horizontal.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.None, FillOrigin.Left, 0.3f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 7f, 0f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Default, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Top, 0.3f, 0f, 0f, 0.3f, 1f)]
    public void A_fill_shows_the_part_of_the_image_next_to_its_origin(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float width, float height)
    {
        var f = new UiFixture();
        var canvas = Ui.Canvas(f.World, "HUD");
        var bar = Ui.Image(canvas.Transform, "Health", Ui.Center, new Vector2(200f, 20f), Color.Red);
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        // NaN must be ignored, for the expected fraction still comes from the amount set just
        // before.
        bar.FillAmount = float.NaN;
        AssertRect(new UiRect(x, y, width, height), bar.VisibleFraction);
    }

    /// <summary>
    /// The outline starts at the middle of the origin's edge, takes in the corners it passes and
    /// stops where the sweep meets the border; the centre is not part of it. In the 2:1 row an
    /// eighth of a turn is 45 degrees, which meets the top edge a quarter of the width from the
    /// middle, at 0.75.
    /// </summary>
    [Theory]
    // origin, clockwise, amount, width/height, expected outline as x,y pairs (fractions of the rectangle)
    [InlineData(FillOrigin.Default, true, 0.25f, 1f, new[] { 0.5f, 0f, 1f, 0f, 1f, 0.5f })]
    [InlineData(FillOrigin.Top, false, 0.25f, 1f, new[] { 0.5f, 0f, 0f, 0f, 0f, 0.5f })]
    [InlineData(FillOrigin.Left, true, 0.5f, 1f, new[] { 0f, 0.5f, 0f, 0f, 1f, 0f, 1f, 0.5f })]
    [InlineData(FillOrigin.Bottom, true, 1f, 1f, new[] { 0.5f, 1f, 0f, 1f, 0f, 0f, 1f, 0f, 1f, 1f, 0.5f, 1f })]
    [InlineData(FillOrigin.Default, true, 0.125f, 2f, new[] { 0.5f, 0f, 0.75f, 0f })]
    [InlineData(FillOrigin.Default, true, 0f, 1f, new float[0])]
    public void A_radial_fill_sweeps_from_its_origin_through_the_corners_it_passes(FillOrigin origin, bool clockwise, float amount,
        float aspect, float[] expected)
    {
        var f = new UiFixture();
        var image = Ui.Image(Ui.Canvas(f.World, "HUD").Transform, "Cooldown", Ui.Center, new Vector2(64f, 64f), Color.White);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        // The caller supplies the buffer and the method returns how many entries count. A full
        // turn needs six: the start, the four corners and the start again.
        var points = new Vector2[UiImage.MaxRadialPoints];
        int n = image.GetRadialOutline(points, aspect);

        var flat = new float[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Rounding removes float noise, so the arrays can be compared exactly.
            flat[2 * i] = MathF.Round(points[i].X, 4);
            flat[2 * i + 1] = MathF.Round(points[i].Y, 4);
        }
        Assert.Equal(expected, flat);
    }

    /// <summary>
    /// Keeps the order of the draw list, so comparing names checks the drawing order too.
    /// </summary>
    static string[] Names(Canvas canvas)
    {
        var names = new string[canvas.DrawList.Count];
        for (int i = 0; i < names.Length; i++) names[i] = canvas.DrawList[i].Name;
        return names;
    }

    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        // Two decimals absorb float error from the scaling. The four parts are tested in one
        // condition so that a failure prints both rectangles whole.
        const int digits = 2;
        Assert.True(
            Math.Round(expected.X, digits) == Math.Round(actual.X, digits) && Math.Round(expected.Y, digits) == Math.Round(actual.Y, digits)
            && Math.Round(expected.Width, digits) == Math.Round(actual.Width, digits) && Math.Round(expected.Height, digits) == Math.Round(actual.Height, digits),
            $"expected {expected}, got {actual}");
    }
}

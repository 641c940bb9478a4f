/*
 * Checks that a partial layout ends up the same as a full one and does no more work than the
 * change calls for. Screen builds a HUD and a menu with a few elements, Apply makes one named
 * change to them, and the next world step has to bring it into the layout. Results are compared as
 * text: Snapshot writes down what the canvases hold, and FromScratch forces a full layout before
 * doing the same. FromScratch overwrites the layout under test, so the snapshot of interest must
 * be taken first. The other tests compare work counters or look at a control's state.
 */
using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Engine.Tests.UI;

// A canvas places only what moved between frames, and walks its tree again only when what it draws changed. Every
// change below must leave the same rectangles and drawing lists as a layout from scratch would.
public class RelayoutTests
{
    /// <summary>
    /// Bar, group, slot and icon form one chain on the HUD, with the label beside the bar and the
    /// corner alone on the menu. The constructor ends with a step, so a test starts from a finished
    /// layout and can read the counters as its baseline.
    /// </summary>
    sealed class Screen
    {
        public readonly UiFixture f = new(1280f, 720f);
        public readonly Canvas hud, menu;
        public readonly UiElement bar, slot, icon, corner;
        public readonly UiText label;
        public readonly SceneObject group;

        public Screen()
        {
            hud = Ui.Canvas(f.World, "HUD");
            menu = Ui.Canvas(f.World, "Menu", 10);
            bar = Ui.Image(hud.Transform, "Bar", Ui.Bottom, new Vector2(600f, 80f), Color.Black, new Vector2(0f, -20f)).Element!;
            // A plain object between elements passes its parent's frame down.
            group = f.World.CreateObject("Group");
            group.Transform.SetParent(bar.Transform, false);
            slot = Ui.Image(group.Transform, "Slot", Ui.Left, new Vector2(70f, 70f), Color.White, new Vector2(10f, 0f)).Element!;
            icon = Ui.Image(slot.Transform, "Icon", Ui.Center, new Vector2(40f, 40f), Color.White).Element!;
            label = Ui.Text(hud.Transform, "Ammo", "30 / 90", 32f, Ui.BottomRight, new Vector2(200f, 50f), new Vector2(-20f, -20f));
            corner = Ui.Image(menu.Transform, "Corner", Ui.TopLeft, new Vector2(50f, 50f), Color.White, new Vector2(5f, 5f)).Element!;
            f.World.Step(1);
        }

        /// <summary>
        /// Goes up with each element placed, over both canvases. Tests compare it across steps and
        /// do not rely on the total.
        /// </summary>
        public long Arrangements => hud.Arrangements + menu.Arrangements;

        /// <summary>
        /// LayoutVersion rises when a canvas walks its tree again, so a change that touches both
        /// canvases adds 2 here.
        /// </summary>
        public int Walks => hud.LayoutVersion + menu.LayoutVersion;

        public string Snapshot()
        {
            var s = new System.Text.StringBuilder();
            foreach (var c in UiSystem.Of(f.World).Canvases)
            {
                s.Append(c.Object.Name).Append(": ");
                // An element whose layout is out of date is marked as stale, so a rectangle that
                // happens to be right still fails the comparison if its flag is wrong.
                foreach (var e in c.DrawList) s.Append(e.Object.Name).Append(' ').Append(e.ScreenRect).Append(e.IsLaidOut ? "" : " (stale)").Append("; ");
                s.Append('\n');
            }
            return s.ToString();
        }

        public string FromScratch()
        {
            var ui = UiSystem.Of(f.World);
            ui.MarkAllLayoutsChanged();
            // Lays out at the current screen size without stepping the world, so nothing but the
            // layout itself can differ between the two texts.
            ui.Layout(f.Input.ScreenSize);
            return Snapshot();
        }
    }

    /// <summary>
    /// These strings select the cases in Apply. A name with no case there throws, and a case whose
    /// name is missing here is not run.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "screen size", "bar anchor", "bar size", "bar position", "bar scale", "slot scale", "slot hidden", "group off", "slot off",
        "icon removed", "element added", "label to menu", "content scale", "safe aspect", "inner canvas",
    };

    static void Apply(Screen s, string change)
    {
        var world = s.f.World;
        switch (change)
        {
            case "screen size": s.f.Screen(1920f, 1080f); break;
            case "bar anchor": s.bar.AnchorMin = s.bar.AnchorMax = s.bar.Pivot = Ui.Top; break;
            case "bar size": s.bar.Size = new Vector2(700f, 90f); break;
            case "bar position": s.bar.AnchoredPosition = new Vector2(30f, -40f); break;
            case "bar scale": s.bar.Scale = new Vector2(1.5f, 1.5f); break;
            case "slot scale": s.slot.Scale = new Vector2(0.5f, 2f); break;
            case "slot hidden": s.slot.Visible = false; break;
            case "group off": s.group.SetActive(false); break;
            case "slot off": s.slot.Enabled = false; break;
            case "icon removed": world.Remove(s.icon.Object); break;
            case "element added": Ui.Image(s.slot.Transform, "Badge", Ui.TopRight, new Vector2(12f, 12f), Color.White); break;
            // The label leaves one canvas for the other, so both draw lists have to change.
            case "label to menu": s.label.Transform.SetParent(s.menu.Transform, false); break;
            case "content scale": s.hud.ContentScale = 1.5f; break;
            // On a 16:9 screen this limit would make no difference, so the screen is first widened
            // to 2560x720. The step in between settles that resize, which leaves SafeAspect as the
            // change the next frame must notice.
            case "safe aspect": s.f.Screen(2560f, 720f); s.f.World.Step(1); s.hud.SafeAspect = 16f / 9f; break;
            // The new canvas lands between the bar and the slot, in the middle of a tree that has
            // already been walked.
            case "inner canvas": s.group.AddComponent<Canvas>(); break;
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame_exactly_as_a_layout_from_scratch(string change)
    {
        var s = new Screen();
        string before = s.Snapshot();
        Apply(s, change);
        s.f.World.Step(1);
        string after = s.Snapshot();

        // Guards the comparison below: a change with no effect would otherwise pass it without
        // proving anything.
        Assert.NotEqual(before, after);
        Assert.Equal(s.FromScratch(), after);
    }

    [Fact]
    public void A_still_frame_places_nothing_and_a_moved_element_places_only_itself_and_what_hangs_from_it()
    {
        var s = new Screen();
        long placed = s.Arrangements;
        int walks = s.Walks;
        for (int i = 0; i < 5; i++) s.f.World.Step(1);
        // Text is drawn from the element as it is; the rectangles do not depend on it.
        s.label.Text = "29 / 90";
        s.label.SetText("28 / 90");
        // Writing back the value already held must not count as a change, so neither counter may
        // move.
        s.bar.Size = s.bar.Size;
        s.slot.Scale = s.slot.Scale;
        s.f.World.Step(1);
        Assert.Equal(placed, s.Arrangements);
        Assert.Equal(walks, s.Walks);
        Assert.True(s.label.Element!.IsLaidOut);

        s.slot.AnchoredPosition = new Vector2(20f, 0f);
        s.f.World.Step(1);
        // The two placements are the slot and the icon inside it. The draw list still holds the
        // same elements in the same order, so no walk is added.
        Assert.Equal(placed + 2, s.Arrangements);
        Assert.Equal(walks, s.Walks);

        s.f.Screen(1600f, 900f);
        s.f.World.Step(1);
        // A new screen size makes each of the two canvases walk once.
        Assert.Equal(walks + 2, s.Walks);
        var r = s.label.Element.ScreenRect;
        // The scale is now 900 / 720 = 1.25. The label is 200 by 50 units, set 20 in from the
        // corner, so it starts 220 * 1.25 = 275 pixels from the right and 70 * 1.25 = 87.5 from
        // the bottom.
        Assert.Equal(1600f - 275f, r.X, 2);
        Assert.Equal(900f - 87.5f, r.Y, 2);
        Assert.Equal(250f, r.Width, 2);
    }

    [Fact]
    public void A_control_switched_on_or_added_on_a_drawn_element_gets_its_looks_without_a_move()
    {
        var s = new Screen();
        var button = Ui.Button(s.hud.Transform, "Fire", "Fire", null, Ui.Center, new Vector2(120f, 40f));
        s.f.World.Step(1);
        button.Enabled = false;
        s.f.World.Step(1);
        // Changed while the button is off, so switching it on has to bring its state up to date
        // although no rectangle moves.
        button.Interactable = false;
        button.Enabled = true;
        s.f.World.Step(1);
        Assert.Equal(SelectionState.Disabled, button.State);

        // The slot has been drawn since the first step, so the new button cannot rely on its
        // element being placed again to get its state.
        var late = s.slot.Object.AddComponent<UiButton>(b => b.Interactable = false);
        s.f.World.Step(1);
        Assert.Equal(SelectionState.Disabled, late.State);
    }
}

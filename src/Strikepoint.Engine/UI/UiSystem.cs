using System.Numerics;
using Strikepoint.Engine.Input;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Engine.UI;

/// <summary>
/// The UI of one world: its canvases in drawing order and the pointer and keyboard work over them. Once per
/// frame (on the first canvas's frame hook) it lays every canvas out against the screen size the host reported in
/// <see cref="InputState.ScreenSize"/>, finds what the pointer is over, runs presses, drags and clicks, and lets the
/// confirm and back actions of <see cref="Navigation"/> click the topmost default and cancel buttons. While the cursor is captured for play
/// the pointer does nothing here. The host calls <see cref="Layout"/> again just before drawing, so changes made
/// later in the frame show at once.
/// </summary>
public sealed class UiSystem
{
    readonly World world;
    readonly List<Canvas> canvases = new();
    long lastFrame = -1;
    long registrations;
    bool orderDirty;
    UiSelectable? pressed;
    UiSelectable? focused;
    bool focusShown;
    Vector2 heldDirection;
    float heldFor, nextRepeat;

    UiSystem(World world) => this.world = world;

    /// <summary>The world's UI system, made on first use.</summary>
    public static UiSystem Of(World world)
    {
        var s = world.Services.Get<UiSystem>();
        if (s == null)
        {
            s = new UiSystem(world);
            world.Services.Set(s);
        }
        return s;
    }

    /// <summary>Enabled canvases, lowest <see cref="Canvas.SortOrder"/> first (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortIfNeeded();
            return canvases;
        }
    }

    /// <summary>The topmost element that catches the pointer under it, as of this frame.</summary>
    public UiElement? Hovered { get; private set; }

    /// <summary>True when the pointer is over an element that catches it (game code may ignore clicks then).</summary>
    public bool PointerOverUi => Hovered != null;

    /// <summary>Which actions work the UI from the keyboard or a pad; the game fills in its names.</summary>
    public UiNavigation Navigation { get; } = new();

    /// <summary>The control the keyboard and pad work, if any (on the topmost canvas that has controls).</summary>
    public UiSelectable? Focused => focused;

    /// <summary>True while the focus was last moved by a key or a pad (it shows then); the pointer hides it.</summary>
    public bool FocusShown => focusShown && focused != null;

    /// <summary>Gives a control the keyboard focus (null clears it) and shows it.</summary>
    public void Focus(UiSelectable? control)
    {
        focused = control;
        focusShown = control != null;
    }

    /// <summary>The control being pressed or dragged, if any.</summary>
    public UiSelectable? Pressed => pressed;

    /// <summary>Lays out every canvas for a screen size (the host calls this before drawing).</summary>
    public void Layout(Vector2 screen)
    {
        SortIfNeeded();
        for (int i = 0; i < canvases.Count; i++) canvases[i].Layout(screen);
    }

    /// <summary>The topmost visible element under a screen point that catches the pointer, or null.</summary>
    public UiElement? HitTest(Vector2 screen)
    {
        SortIfNeeded();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var list = canvases[c].drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var el = list[i];
                if (CatchesPointer(el) && el.ScreenRect.Contains(screen)) return el;
            }
        }
        return null;
    }

    internal void Update()
    {
        long frame = world.Clock.FrameCount;
        if (frame == lastFrame) return;
        lastFrame = frame;

        var input = world.Input;
        Layout(input.ScreenSize);

        var point = input.PointerPosition;
        bool pointerLive = !input.CursorCaptured;
        Hovered = pointerLive ? HitTest(point) : null;
        var over = SelectableOf(Hovered);

        // A control hidden, disabled or switched off mid-press lets go without a click.
        if (pressed != null && (!pressed.CanInteract || !pointerLive || pressed.Element is not { IsLaidOut: true }))
            pressed = null;

        if (pointerLive)
        {
            if (input.WasPointerPressed(PointerButton.Left) && over != null && over.CanInteract)
            {
                pressed = over;
                if (over.Focusable) focused = over;
                focusShown = false;
                pressed.PointerDown(point);
            }
            else if (input.PointerDelta != Vector2.Zero && over != null) focusShown = false;
            else if (pressed != null && input.IsPointerDown(PointerButton.Left))
            {
                pressed.PointerDrag(point);
            }

            if (pressed != null && !input.IsPointerDown(PointerButton.Left))
            {
                var was = pressed;
                pressed = null;
                was.PointerUp(point, over == was);
            }
        }

        if (!Navigation.Enabled)
        {
            UpdateLooks(over);
            return;
        }
        if (!input.CursorCaptured) Navigate(input);
        else focusShown = false;
        if (ActionPressed(input, Navigation.Confirm))
        {
            if (focusShown && focused is UiButton b && IsFocusable(b)) b.Click();
            else FindKeyButton(isDefault: true)?.Click();
        }
        if (ActionPressed(input, Navigation.Back)) FindKeyButton(isDefault: false)?.Click();

        UpdateLooks(over);
    }

    static bool ActionPressed(InputState input, string? action)
        => action != null && input.HasAction(action) && input.WasPressed(action);

    static bool ActionHeld(InputState input, string? action)
        => action != null && input.HasAction(action) && input.IsHeld(action);

    // ---- keyboard and pad focus ----

    void Navigate(InputState input)
    {
        var scope = FocusScope();
        if (focused != null && (!IsFocusable(focused) || focused.Element!.Canvas != scope)) focused = null;
        if (scope == null) return;

        if (ActionPressed(input, Navigation.Next))
        {
            MoveInOrder(scope);
            return;
        }

        var dir = Vector2.Zero;
        if (ActionHeld(input, Navigation.Up)) dir.Y -= 1f;
        if (ActionHeld(input, Navigation.Down)) dir.Y += 1f;
        if (ActionHeld(input, Navigation.Left)) dir.X -= 1f;
        if (ActionHeld(input, Navigation.Right)) dir.X += 1f;
        if (dir.X != 0f && dir.Y != 0f) dir.Y = 0f;
        if (dir == Vector2.Zero)
        {
            heldDirection = Vector2.Zero;
            return;
        }
        // A held direction repeats after a pause, as a held key types again.
        float dt = world.Clock.UnscaledDeltaTime;
        if (dir != heldDirection)
        {
            heldDirection = dir;
            heldFor = 0f;
            nextRepeat = Navigation.RepeatDelay;
        }
        else
        {
            heldFor += dt;
            if (heldFor < nextRepeat) return;
            nextRepeat += MathF.Max(0.02f, Navigation.RepeatInterval);
        }

        if (focused == null || !focusShown)
        {
            // The first key shows the focus where it is, or puts it on the screen's default or first control.
            focused ??= FindKeyButton(isDefault: true) is { } d && d.Element?.Canvas == scope && IsFocusable(d) ? d : FirstIn(scope);
            focusShown = focused != null;
            return;
        }
        if (dir.X != 0f && focused.Adjust(dir.X > 0f ? 1 : -1)) return;
        var next = Nearest(scope, focused, dir);
        if (next != null) focused = next;
    }

    static bool IsFocusable(UiSelectable s)
        => s.Focusable && s.CanInteract && s.Element is { IsLaidOut: true };

    // The topmost canvas with a control the keys can reach: a dialog over a screen takes the keys for itself.
    Canvas? FocusScope()
    {
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var list = canvases[c].drawList;
            for (int i = 0; i < list.Count; i++)
                if (SelectableOn(list[i]) is { } s && IsFocusable(s)) return canvases[c];
        }
        return null;
    }

    static UiSelectable? SelectableOn(UiElement el)
    {
        var b = el.Button;
        if (b != null && b.Enabled) return b;
        var s = el.Slider;
        return s != null && s.Enabled ? s : null;
    }

    static UiSelectable? FirstIn(Canvas scope)
    {
        var list = scope.drawList;
        for (int i = 0; i < list.Count; i++)
            if (SelectableOn(list[i]) is { } s && IsFocusable(s)) return s;
        return null;
    }

    void MoveInOrder(Canvas scope)
    {
        var list = scope.drawList;
        int at = -1;
        for (int i = 0; i < list.Count; i++)
            if (focused != null && SelectableOn(list[i]) == focused) { at = i; break; }
        for (int k = 1; k <= list.Count; k++)
        {
            var s = SelectableOn(list[(at + k + list.Count) % list.Count]);
            if (s == null || !IsFocusable(s)) continue;
            focused = s;
            focusShown = true;
            return;
        }
    }

    // The control whose centre lies that way, preferring ones that share the focus's row or column (their
    // rectangles overlap across the move) over nearer ones off to the side; the gap across counts three times.
    static UiSelectable? Nearest(Canvas scope, UiSelectable from, Vector2 dir)
    {
        var fromRect = from.Element!.Rect;
        var origin = fromRect.Center;
        UiSelectable? best = null;
        float bestScore = float.MaxValue;
        var list = scope.drawList;
        for (int i = 0; i < list.Count; i++)
        {
            var s = SelectableOn(list[i]);
            if (s == null || s == from || !IsFocusable(s)) continue;
            var r = list[i].Rect;
            var d = r.Center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = dir.X != 0f
                ? Gap(fromRect.Y, fromRect.Y + fromRect.Height, r.Y, r.Y + r.Height)
                : Gap(fromRect.X, fromRect.X + fromRect.Width, r.X, r.X + r.Width);
            // Among equals, the one whose centre is most in line.
            float centreAcross = MathF.Abs(dir.X != 0f ? d.Y : d.X);
            float score = along + across * 3f + centreAcross * 0.01f;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    static float Gap(float a0, float a1, float b0, float b1) => MathF.Max(0f, MathF.Max(b0 - a1, a0 - b1));

    void UpdateLooks(UiSelectable? over)
    {
        for (int c = 0; c < canvases.Count; c++)
        {
            var list = canvases[c].controls;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                s.State = !s.Interactable ? SelectionState.Disabled
                    : pressed == s && over == s ? SelectionState.Pressed
                    : (over == s || focusShown && focused == s) && pressed == null ? SelectionState.Hovered
                    : SelectionState.Normal;
                s.ApplyState();
            }
        }
    }

    // Only on the topmost canvas with controls: Enter on a dialog must not reach the screen under it.
    UiButton? FindKeyButton(bool isDefault)
    {
        var scope = FocusScope();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            if (scope != null && canvases[c] != scope) continue;
            var list = canvases[c].drawList;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var b = list[i].Button;
                if (b == null || !b.CanInteract) continue;
                if (isDefault ? b.IsDefault : b.IsCancel) return b;
            }
        }
        return null;
    }

    static bool CatchesPointer(UiElement el)
    {
        var g = el.Graphic;
        if (g != null && g.Enabled && g.CatchesClicks) return true;
        var b = el.Button;
        if (b != null && b.Enabled) return true;
        var s = el.Slider;
        return s != null && s.Enabled;
    }

    // The control an element belongs to: its own, or that of the nearest element above it (a label on a button).
    static UiSelectable? SelectableOf(UiElement? el)
    {
        for (var e = el; e != null; e = e.ParentElement)
        {
            var b = e.Button;
            if (b != null && b.Enabled) return b;
            var s = e.Slider;
            if (s != null && s.Enabled) return s;
        }
        return null;
    }

    internal void Add(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        canvas.registrationOrder = ++registrations;
        canvases.Add(canvas);
        orderDirty = true;
    }

    internal void Remove(Canvas canvas)
    {
        canvases.Remove(canvas);
        if (pressed != null && pressed.Element?.Canvas == canvas) pressed = null;
        if (focused != null && focused.Element?.Canvas == canvas) focused = null;
        if (Hovered != null && Hovered.Canvas == canvas) Hovered = null;
    }

    internal void MarkOrderDirty() => orderDirty = true;

    internal void MarkAllLayoutsChanged()
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].MarkLayoutChanged();
    }

    void SortIfNeeded()
    {
        if (!orderDirty) return;
        orderDirty = false;
        // Insertion sort: stable, allocation free, and the list is a handful long.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.registrationOrder < b.registrationOrder;
}

using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Content.Hud;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Devices;

/// <summary>
/// The tutorial's task card at the top of the screen: the title and line of the task shown last
/// (<see cref="TutorialHint"/>), with its keys as bound now. Hidden while no task shows, while the game is paused and
/// once the level is won. Built on its own canvas between the heads-up display and the overlays.
/// </summary>
public sealed class TutorialHintPanel : Component, IFrameUpdate
{
    public const int SortOrder = 5;

    public UiText? titleText;
    public UiText? lineText;
    public SceneObject? card;

    readonly List<TutorialHint> shown = new(4);
    TutorialHint? current;
    KillAllEnemiesMission? mission;

    /// <summary>The scene's panel, or null.</summary>
    public static TutorialHintPanel? Of(World world)
    {
        var cached = world.Services.Get<TutorialHintPanel>();
        if (cached != null && !cached.IsRemoved && !cached.Object.IsRemoved) return cached;
        var found = world.FindComponent<TutorialHintPanel>(includeInactive: true);
        if (found != null) world.Services.Set(found);
        return found;
    }

    /// <summary>Builds the card on its own canvas.</summary>
    public static TutorialHintPanel Build(World world)
    {
        var canvas = Ui.Canvas(world, "Tutorial Hints", SortOrder);
        var card = HudStyle.Panel(canvas.Transform, "Task Card", Ui.Top, new Vector2(640f, 104f), new Vector2(0f, 100f), HudStyle.HudFill);
        HudStyle.Rule(card.Transform, Ui.Top, new Vector2(0f, 2f), 640f);
        var title = HudStyle.Label(card.Transform, "Title", "", 15f, Ui.Top, new Vector2(600f, 22f), new Vector2(0f, 12f), bold: true, color: HudStyle.Accent);
        var line = HudStyle.Label(card.Transform, "Line", "", 21f, Ui.Top, new Vector2(600f, 60f), new Vector2(0f, 32f), shadow: true);
        line.WordWrap = true;
        card.Object.SetActive(false);
        return canvas.Object.AddComponent<TutorialHintPanel>(p =>
        {
            p.card = card.Object;
            p.titleText = title;
            p.lineText = line;
        });
    }

    protected override void OnCreated() => World.Services.Set(this);

    protected override void OnStarted()
    {
        mission = World.FindWithTag(Common.Tags.DataBase)?.GetComponent<KillAllEnemiesMission>();
        // Hints whose tasks were already showing when the level started.
        var all = new List<TutorialHint>();
        World.FindComponents(all);
        foreach (var h in all) Show(h);
    }

    public void Show(TutorialHint hint)
    {
        if (!shown.Contains(hint)) shown.Add(hint);
        Pick();
    }

    public void Hide(TutorialHint hint)
    {
        shown.Remove(hint);
        Pick();
    }

    /// <summary>The hint on the card now, or null.</summary>
    public TutorialHint? Current => current;

    void Pick()
    {
        TutorialHint? best = null;
        for (int i = 0; i < shown.Count; i++)
        {
            var h = shown[i];
            if (h.IsRemoved || !h.IsActiveAndEnabled) continue;
            if (best == null || h.ShownAt >= best.ShownAt) best = h;
        }
        current = best;
        if (best != null)
        {
            if (titleText != null) titleText.Text = best.title.ToUpperInvariant();
            if (lineText != null) lineText.Text = best.Resolve();
        }
    }

    void IFrameUpdate.OnFrame()
    {
        if (card == null) return;
        bool won = mission != null && mission.completions > 0;
        bool visible = current != null && !won && World.Clock.TimeScale > 0f;
        if (card.ActiveSelf != visible) card.SetActive(visible);
    }
}

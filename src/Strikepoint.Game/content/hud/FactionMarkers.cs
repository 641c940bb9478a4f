using System.Numerics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Content.Hud;

/// <summary>
/// Small markers over the characters near the player, told apart by shape as well as colour: a ring over each ally
/// (through walls, so the team is never lost), a solid down-pointing triangle over each enemy in plain sight. The
/// palette follows the player's marking setting: red and green, or orange and blue for colour-blind players.
/// </summary>
public sealed class FactionMarkers : Component, IFrameUpdate
{
    public const int Markers = 16;
    public const int SortOrder = 1;

    /// <summary>Metres within which allies and enemies are marked.</summary>
    public float allyRange = 60f, enemyRange = 30f;
    /// <summary>Height of the marker above the character's root, metres.</summary>
    public float headHeight = 1.25f;

    public static readonly Color[] EnemyColours = [new(0.92f, 0.25f, 0.2f, 0.95f), new(1f, 0.58f, 0.08f, 0.95f)];
    public static readonly Color[] AllyColours = [new(0.3f, 0.88f, 0.42f, 0.95f), new(0.25f, 0.62f, 1f, 0.95f)];

    public UiImage[] images = new UiImage[Markers];
    Canvas? canvas;
    NPCRegistry? registry;

    /// <summary>How many markers show now (for tests).</summary>
    public int Shown { get; private set; }

    public static FactionMarkers Build(World world)
    {
        var canvas = Ui.Canvas(world, "Markers", SortOrder);
        var m = canvas.Object.AddComponent<FactionMarkers>();
        for (int i = 0; i < Markers; i++)
        {
            var img = Ui.Image(canvas.Transform, "Marker" + i, Ui.TopLeft, new Vector2(18f, 18f), Color.White);
            img.CatchesClicks = false;
            img.Object.AddComponent<UiOutline>(o => { o.Color = new Color(0f, 0f, 0f, 0.6f); o.Thickness = 1f; });
            img.Object.SetActive(false);
            m.images[i] = img;
        }
        return m;
    }

    protected override void OnCreated() => canvas = GetComponent<Canvas>();

    void IFrameUpdate.OnFrame()
    {
        registry ??= World.Find(Tags.NpcManagerName)?.GetComponent<NPCRegistry>();
        var cam = World.Rendering.MainCamera;
        int used = 0;
        if (registry != null && cam != null && canvas != null && canvas.Scale > 0f)
        {
            int palette = Math.Clamp(GameSettings.Choice(GameSettings.TeamPalette), 0, 1);
            var eye = cam.Transform.Position;
            var list = registry.npcs;
            for (int i = 0; i < list.Count && used < Markers; i++)
            {
                var ai = list[i];
                if (ai == null || ai.IsRemoved || !ai.IsActiveAndEnabled) continue;
                bool ally = ai.factionNum == Factions.Player;
                var head = ai.Transform.Position + new Vector3(0f, headHeight, 0f);
                float distance = Vector3.Distance(head, eye);
                if (distance > (ally ? allyRange : enemyRange)) continue;
                var screen = cam.WorldToScreenPoint(head);
                if (!(screen.Z > 0.3f) || !float.IsFinite(screen.X)) continue;
                // Enemies only in plain sight: a marker must never give away one behind a wall.
                if (!ally && World.Physics.Linecast(eye, head, Layers.SightMask & ~Layers.CharacterMask)) continue;
                var img = images[used++];
                img.Sprite = ally ? HudPictures.Ring : HudPictures.Chevron;
                img.Color = ally ? AllyColours[palette] : EnemyColours[palette];
                var at = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
                img.Element!.Place(Ui.TopLeft, new Vector2(18f, 18f), at - new Vector2(9f, 18f));
                if (!img.Object.ActiveSelf) img.Object.SetActive(true);
            }
        }
        for (int i = used; i < Markers; i++)
            if (images[i].Object.ActiveSelf) images[i].Object.SetActive(false);
        Shown = used;
    }
}

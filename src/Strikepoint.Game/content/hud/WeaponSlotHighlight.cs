using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Hud;

/// <summary>Marks the heads-up slot that holds the weapon in hand with an amber rim and a lighter tile.</summary>
public sealed class WeaponSlotHighlight : Component, IFrameUpdate
{
    public DataComps? dataComps;
    /// <summary>Per heads-up slot: the tile's background and its rim.</summary>
    public UiImage?[] tiles = Array.Empty<UiImage?>();
    public UiOutline?[] rims = Array.Empty<UiOutline?>();
    public UiText?[] keyLabels = Array.Empty<UiText?>();
    /// <summary>Per heads-up slot: the weapon picture, hidden while the slot has none, and the "empty" note shown instead.</summary>
    public UiImage?[] pictures = Array.Empty<UiImage?>();
    public SceneObject?[] emptyLabels = Array.Empty<SceneObject?>();
    /// <summary>Per heads-up slot: the padlock on the empty socket, shown only while neither the tile nor an unlock
    /// button covers it (so it does not show through a translucent tile).</summary>
    public SceneObject?[] socketLocks = Array.Empty<SceneObject?>();
    /// <summary>The unlock buttons of slots 4 to 8.</summary>
    public SceneObject?[] unlockButtons = Array.Empty<SceneObject?>();

    public Color restFill = HudStyle.HudFill;
    public Color selectedFill = new(0.16f, 0.14f, 0.09f, 0.8f);
    public Color restRim = new(1f, 1f, 1f, 0.14f);

    int shown = -2;

    void IFrameUpdate.OnFrame()
    {
        var data = dataComps;
        if (data == null) return;
        for (int i = 0; i < pictures.Length; i++)
        {
            if (pictures[i] is not { } p) continue;
            bool has = p.Sprite != null;
            if (p.Enabled != has) p.Enabled = has;
            if (i < emptyLabels.Length && emptyLabels[i] is { } e && e.ActiveSelf == has) e.SetActive(!has);
        }
        var weapons = data.playerWeps_ref;
        int current = weapons != null ? weapons.currentWeapon : -1;
        // The first slot holding the weapon in hand is the one lit.
        int selected = -1;
        for (int i = 0; i < data.weaponSlotStatus.Length && i < data.weaponSlotEquippedGun.Length; i++)
        {
            if (data.weaponSlotStatus[i] && data.weaponSlotEquippedGun[i] == current) { selected = i; break; }
        }
        for (int i = 0; i < socketLocks.Length; i++)
        {
            if (socketLocks[i] is not { } l) continue;
            bool covered = (i < tiles.Length && tiles[i] is { } t && t.Object.ActiveSelf)
                || (i - 3 >= 0 && i - 3 < unlockButtons.Length && unlockButtons[i - 3] is { ActiveSelf: true });
            if (l.ActiveSelf == covered) l.SetActive(!covered);
        }
        if (selected == shown) return;
        shown = selected;
        for (int i = 0; i < tiles.Length; i++)
        {
            bool on = i == selected;
            if (tiles[i] is { } t) t.Color = on ? selectedFill : restFill;
            if (i < rims.Length && rims[i] is { } r)
            {
                r.Color = on ? HudStyle.Accent : restRim;
                r.Thickness = on ? 2.5f : 1.5f;
            }
            if (i < keyLabels.Length && keyLabels[i] is { } k) k.Color = on ? HudStyle.Accent : HudStyle.Muted;
        }
    }
}

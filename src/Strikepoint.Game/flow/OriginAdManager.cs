using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>
/// Turns three rewarded adverts into rewards: revive after death, refill the empty weapon, unlock a weapon slot.
/// Each operation is bound to an overlay button; the reward is granted only when the bridge reports the advert
/// watched, so an advert closed early leaves its overlay up with its other buttons working.
/// </summary>
public sealed class OriginAdManager : Component
{
    public PlayerState? playerStateRef;
    public PauseManager? pause;
    public PlayerWeapons? weapons;
    public SaveData? saveData;

    /// <summary>The bridge to ask; the world's when not set.</summary>
    public IAdvertBridge? bridge;

    // Bound once so a button press does not allocate a new delegate for the callback.
    Action? onRevive, onAmmo;

    protected override void OnCreated()
    {
        var data = GetComponent<DataComps>();
        pause ??= GetComponent<PauseManager>() ?? data?.pauseMan_ref;
        saveData ??= GetComponent<SaveData>();
        if (data != null)
        {
            playerStateRef ??= data.playerState_ref;
            weapons ??= data.playerWeps_ref;
        }
    }

    IAdvertBridge Bridge => bridge ??= AdvertBridge.For(World);

    /// <summary>The death screen's revive button.</summary>
    public void Rewarded() => Bridge.RequestRewarded(AdEventKind.VideoClick, onRevive ??= Revive);

    /// <summary>The ammunition offer's refill button.</summary>
    public void RewardedAmmo() => Bridge.RequestRewarded(AdEventKind.whosyourdaddy, onAmmo ??= RefillAmmo);

    /// <summary>The unlock buttons of slots 4 to 8.</summary>
    public void RewardedWepSlot(int slot) => Bridge.RequestRewarded(AdEventKind.KillAll, () =>
    {
        if (Gone) return;
        if (saveData != null) saveData.AwardSlot(slot);
        else World.Log.Warning($"OriginAdManager: no SaveData to award slot {slot}");
    });

    /// <summary>Asks for an interstitial advert.</summary>
    public void Interstitial() => Bridge.ShowInterstitial();

    // A reward that arrives after the level was left has no level to act on.
    bool Gone => IsRemoved || Object.IsRemoved;

    void Revive()
    {
        if (Gone) return;
        var player = playerStateRef;
        if (player == null)
        {
            World.Log.Warning("OriginAdManager: no player to revive");
            return;
        }
        player.invulnerable = true;
        player.hitPoints = player.maximumHitPoints;
        player.UpdateHealthBar();
        pause?.DeactivateDeathCanvas();
        player.RemoveInvulnerability();
    }

    void RefillAmmo()
    {
        if (Gone) return;
        if (weapons != null) weapons.GiveAmmo(weapons.ammoRefillWeapon);
        else World.Log.Warning("OriginAdManager: no weapon inventory to refill");
        pause?.DeactivateAmmoCanvas();
    }
}

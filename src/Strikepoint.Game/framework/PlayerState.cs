using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Framework;

/// <summary>The player's hit points, damage, healing, game speed (pause, slow motion), use action and HUD links.</summary>
public sealed class PlayerState : Component
{
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool zoomed;
    public bool canBackstab;
    public bool showAmmo = true;
    public bool isConnected = true;
    public bool menuDisplayed;
    public float savedTimeScale = 1f;
    public float hitMarkerTime = GameTime.Never;
    public float slowMotionScale = 0.35f;
    public float useRange = 2.5f;
    public int useMask = (1 << 0) | (1 << 1) | (1 << 10) | (1 << 11) | (1 << 13) | (1 << 20);
    public UiImage? fadeImage;

    public PlayerWalker walker = null!;
    public PlayerInput input = null!;
    public WeaponAiming aiming = null!;
    public MouseLook mouseLook = null!;
    public WeaponPivot weaponPivot = null!;
    public CameraController cameraController = null!;

    public void ApplyDamage(float damage, Transform? attacker = null, bool isMeleeDamage = false) { }

    public void HealPlayer(float healAmt, bool isFood = false) { }

    public void UpdateHealthBar() { }

    public void RemoveInvulnerability() { }

    public void StartSlowMotion(float duration) { }

    public void UpdateHitTime() => hitMarkerTime = World.Clock.Time;

    public void RestartLevel() { }

    public void TogglePause() { }
}

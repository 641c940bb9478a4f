using Strikepoint.Engine.Animation;

namespace Strikepoint.Game.Content.Animation;

/// <summary>
/// Fills clip players with the game's clips. Default-length clips are built once and shared by every player;
/// pass lengths to get clips of a weapon's own timing (a reload clip as long as its reload).
/// </summary>
public static class ClipLibrary
{
    static readonly Lazy<MotionClip[]> weapon = new(() =>
    [
        WeaponClips.Fire(), WeaponClips.Reload(), WeaponClips.Ready(), WeaponClips.Pull(), WeaponClips.Melee(),
        WeaponClips.MeleeSwingLeft(), WeaponClips.MeleeSwingRight(), WeaponClips.Neutral(),
    ]);

    static readonly Lazy<MotionClip[]> sprint = new(() =>
    [
        WeaponClips.RifleSprinting(), WeaponClips.PistolSprinting(), WeaponClips.RifleSprintBob(), WeaponClips.PistolSprintBob(),
    ]);

    static readonly Lazy<MotionClip[]> camera = new(() =>
    [
        CameraClips.MeleeSwingLeft(), CameraClips.MeleeSwingRight(), CameraClips.Switch(), CameraClips.ReloadAK47(),
        CameraClips.ReloadPistol(), CameraClips.ReloadMP5(), CameraClips.ReloadSingle(), CameraClips.ReloadGeneric(),
    ]);

    static readonly Lazy<MotionClip[]> npc = new(() => [NpcClips.Idle(), NpcClips.Walk(), NpcClips.Run(), NpcClips.Shoot()]);

    /// <summary>The weapon mesh's clips ("Fire", "Reload", "Ready", "Pull", "Melee", the two swings, "Neutral").
    /// A <paramref name="reloadSeconds"/> above 0 replaces the default "Reload" with one of that length.</summary>
    public static void AddWeaponClips(ClipPlayer player, float reloadSeconds = 0f)
    {
        foreach (var c in weapon.Value) player.AddClip(c);
        if (reloadSeconds > 0f) player.AddClip(WeaponClips.Reload(reloadSeconds));
    }

    /// <summary>The weapon object's sprint pose and bob clips. The bobs go on layer 1, so cross-fading between the
    /// poses on layer 0 leaves a running bob alone (they key different pivots).</summary>
    public static void AddSprintClips(ClipPlayer player)
    {
        foreach (var c in sprint.Value)
        {
            var s = player.AddClip(c);
            if (c.WrapMode == ClipWrap.Loop) s.Layer = 1;
        }
    }

    /// <summary>The camera's swing, switch and reload clips.</summary>
    public static void AddCameraClips(ClipPlayer player)
    {
        foreach (var c in camera.Value) player.AddClip(c);
    }

    /// <summary>A character's "idle", "walk", "run" and "shoot".</summary>
    public static void AddNpcClips(ClipPlayer player)
    {
        foreach (var c in npc.Value) player.AddClip(c);
    }

    /// <summary>Every clip of the library by the player it belongs on, for tools and checks.</summary>
    public static IReadOnlyList<MotionClip> WeaponSet => weapon.Value;

    public static IReadOnlyList<MotionClip> SprintSet => sprint.Value;

    public static IReadOnlyList<MotionClip> CameraSet => camera.Value;

    public static IReadOnlyList<MotionClip> NpcSet => npc.Value;
}

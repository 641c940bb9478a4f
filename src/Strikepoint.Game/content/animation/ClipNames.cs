/*
 * Supplies the string keys that join clip builders to the code that plays the clips: CameraClips
 * and NpcClips name what they build with these constants, and NpcAnimationGraphs reuses the
 * character names as state names. The lists at the end group the names by player and run parallel
 * to the sets in ClipLibrary, so a change to one side has to be repeated on the other to keep them
 * matched.
 */
namespace Strikepoint.Game.Content.Animation;

/// <summary>The clip names the game's components ask their players for.</summary>
public static class ClipNames
{
    // First-person weapon (the weapon mesh's player).
    public const string Fire = "Fire";
    public const string Reload = "Reload";
    public const string Ready = "Ready";
    public const string Pull = "Pull";
    public const string Melee = "Melee";
    public const string MeleeSwingLeft = "MeleeSwingLeft";
    public const string MeleeSwingRight = "MeleeSwingRight";
    public const string Neutral = "Neutral";

    // The weapon object's own player.
    public const string RifleSprinting = "RifleSprinting";
    public const string PistolSprinting = "PistolSprinting";
    public const string RifleSprintBob = "RifleSprintBob";
    public const string PistolSprintBob = "PistolSprintBob";

    // The camera's player.
    public const string CameraMeleeSwingLeft = "CameraMeleeSwingLeft";
    public const string CameraMeleeSwingRight = "CameraMeleeSwingRight";
    public const string CameraSwitch = "CameraSwitch";
    public const string CameraReloadAK47 = "CameraReloadAK47";
    public const string CameraReloadPistol = "CameraReloadPistol";
    public const string CameraReloadMP5 = "CameraReloadMP5";
    public const string CameraReloadSingle = "CameraReloadSingle";
    /// <summary>
    /// Equal to the weapon's Reload string, without the Camera prefix its siblings carry; the two
    /// clips stay distinct because they go on different players.
    /// </summary>
    public const string CameraReload = "Reload";

    // Characters (clip player) and their reactions (controller states).
    public const string Idle = "idle";
    /// <summary>
    /// Differs only in case from the locomotion graph's bool "Walk", so the two are not
    /// interchangeable.
    /// </summary>
    public const string Walk = "walk";
    public const string Run = "run";
    public const string Shoot = "shoot";
    public const string Hit = "hit";
    public const string Die = "die";

    public static readonly IReadOnlyList<string> Weapon = [Fire, Reload, Ready, Pull, Melee, MeleeSwingLeft, MeleeSwingRight, Neutral];
    public static readonly IReadOnlyList<string> Sprint = [RifleSprinting, PistolSprinting, RifleSprintBob, PistolSprintBob];
    public static readonly IReadOnlyList<string> Camera =
        [CameraMeleeSwingLeft, CameraMeleeSwingRight, CameraSwitch, CameraReloadAK47, CameraReloadPistol, CameraReloadMP5, CameraReloadSingle, CameraReload];
    public static readonly IReadOnlyList<string> Npc = [Idle, Walk, Run, Shoot];
    /// <summary>
    /// Separate from Npc because ClipLibrary.AddNpcClips does not add these; they play as states of
    /// the reaction graph.
    /// </summary>
    public static readonly IReadOnlyList<string> NpcReactions = [Hit, Die];
}

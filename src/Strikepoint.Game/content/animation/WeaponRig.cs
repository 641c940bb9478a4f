namespace Strikepoint.Game.Content.Animation;

/// <summary>
/// The pivots the first-person clips animate, so that clips lay over the motion code gives the weapon and the
/// camera instead of fighting it. Code and clips each own their own level of the tree:
/// <code>
/// weapon object            ← code: gun angles (smoothing), sway; its clip player holds the sprint clips
///   SprintPivot            ← "RifleSprinting" / "PistolSprinting" (held pose, played forward and back)
///     SprintBob            ← "RifleSprintBob" / "PistolSprintBob" (loop, while sprinting)
///       weapon mesh        ← code: roll, third-person shrink; its clip player holds the weapon clips
///         ViewPivot        ← "Fire", "Reload", "Ready", "Pull", "Melee", "MeleeSwingLeft/Right", "Neutral"
///           Magazine       ← optional, keyed by "Reload"
///           PullPart       ← optional (bowstring, grenade pin), keyed by "Pull"
///           (the model)
/// Head                     ← code: mouse look (and the player root's yaw above it)
///   Main Camera            ← its clip player holds the camera clips, which key the camera's own local
///                            transform (path ""); code only adds recoil kick there, which the camera
///                            controller eases back to identity, so a playing camera clip simply wins
/// </code>
/// Every pivot rests at the origin with no rotation, so clip keys read as offsets from the hold pose. A host
/// that wants recoil and camera clips to add up can give the camera a child pivot and build the camera clips
/// with that path.
/// </summary>
public static class WeaponRig
{
    public const string SprintPivot = "SprintPivot";
    public const string SprintBob = "SprintPivot/SprintBob";
    public const string ViewPivot = "ViewPivot";
    public const string Magazine = "ViewPivot/Magazine";
    public const string PullPart = "ViewPivot/PullPart";
    /// <summary>The camera clips animate the camera player's own object.</summary>
    public const string Camera = "";
}

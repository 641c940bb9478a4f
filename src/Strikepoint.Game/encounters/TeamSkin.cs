using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Encounters;

/// <summary>
/// The side's look on the player's own arms and feet in the cops-and-robbers level, on the object tagged
/// "GameManager". Choosing a side hides the held weapon and shows it again half a second later, so the arms'
/// meshes (each with a <see cref="GrabTeamSkin"/>) pick up the new skin as they come back.
/// </summary>
public sealed class TeamSkin : Component
{
    /// <summary>The chosen side: 1 or 2.</summary>
    public int team;
    /// <summary>The arm texture of the chosen side (until a side is chosen, whatever the level gives).</summary>
    public Texture? currentSkin;
    /// <summary>Arm textures; entry team − 1 belongs to side team.</summary>
    public List<Texture?> texture = new();
    /// <summary>The level hub, found when a side is set.</summary>
    public DataComps? dataComps;
    /// <summary>The player's feet.</summary>
    public MeshRenderer? playerFeet;
    /// <summary>Feet textures; entry team − 1 belongs to side team.</summary>
    public List<Texture?> feetTexture = new();

    /// <summary>Puts side <paramref name="teamNum"/>'s skin on (1 the first side's button, 2 the second's).</summary>
    public void SetTeamSkin(int teamNum)
    {
        if (teamNum < 1 || teamNum > texture.Count)
        {
            World.Log.Error($"TeamSkin on '{Object.Name}': no arm texture for side {teamNum} (the level gives {texture.Count})");
            return;
        }
        team = teamNum;
        currentSkin = texture[teamNum - 1];
        dataComps = World.FindWithTag(Tags.DataBase)?.GetComponent<DataComps>();
        dataComps?.playerWeps_ref?.currentWeaponBehavior?.Object.SetActive(false);
        StartRoutine("ReActivateCo", ReActivateCo());
        if (playerFeet != null && team - 1 < feetTexture.Count) playerFeet.Material.MainTexture = feetTexture[team - 1];
    }

    IEnumerator<Wait> ReActivateCo()
    {
        yield return Wait.Seconds(0.5f);
        // The weapon current now: the player may have switched in the meantime.
        dataComps?.playerWeps_ref?.currentWeaponBehavior?.Object.SetActive(true);
    }
}

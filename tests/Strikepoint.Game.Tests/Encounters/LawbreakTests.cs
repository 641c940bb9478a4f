/*
 * Builds a small level with two opposed sides and checks the flow from choosing a side to killing
 * its last enemy. LawbreakArena sets up the objects and the manager, with the characters inactive
 * until a set or section is released, and LawbreakTests drives it, in a full game by Choose, then
 * Gm.StartGame, then steps of the world. Choosing sets the goal in Mission.EnemyCounter, enemies
 * that appear later from a section raise it, and killing an enemy lowers it. A unit takes its side
 * a second after it appears, so the goal test waits 1.2 s before it reads the counter.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Encounters;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Tests.Enemies;

namespace Strikepoint.Game.Tests.Encounters;

/// <summary>
/// A small cops-and-robbers level: each side's set (two of the other side to kill and one ally), start markers,
/// choice screen, skip button, and a section of one more enemy behind a trigger volume, built the way the level
/// content does it: both sets counted at build under parents switched off, the chosen set switched on by the
/// side's button.
/// </summary>
sealed class LawbreakArena : IDisposable
{
    public readonly EnemyFixture F;
    public readonly GM_Lawbreak Gm;
    public readonly SceneObject CopGame, RobberGame, ChoiceScreen, Skip;
    /// <summary>
    /// In both lists the first two are the enemies to kill and the third is the ally; the goal test
    /// picks them by index and relies on this order.
    /// </summary>
    public readonly List<CharacterDamage> CopSet = new(), RobberSet = new();
    public readonly SceneObject CopMarkerChild, RobberMarkerChild;
    public readonly SpawnSection Section;
    public readonly SceneObject SectionVolume;
    public readonly CharacterDamage SectionCop, SectionRobber;

    /// <summary>
    /// Far apart on x, so the player's position alone tells which start was used.
    /// </summary>
    public static readonly Vector3 CopStart = new(-10f, 0f, 0f), RobberStart = new(10f, 0f, 0f);

    /// <summary>
    /// The order matters. A parent is switched off before characters are built under it, so that
    /// they do not start during the build, and the manager is added late because it needs the
    /// markers, sets and screens. It counts both sets before the fixture starts.
    /// </summary>
    public LawbreakArena(bool armed = false)
    {
        F = new EnemyFixture(armed: armed);
        var w = F.World;
        // As the level shell wires the hub.
        F.Data.playerState_ref = F.State;
        F.Data.playerWeps_ref = F.Weapons;
        var gmObj = w.CreateObject(Tags.GameManagerName);
        gmObj.Tag = Tags.GameManager;
        var copStart = w.CreateObject("CopStart");
        copStart.Transform.Position = CopStart;
        CopMarkerChild = copStart.CreateChild("CopMarker");
        // Off at first, so a marker found on after the choice must have been switched on by it.
        CopMarkerChild.SetActive(false);
        var robberStart = w.CreateObject("RobberStart");
        robberStart.Transform.Position = RobberStart;
        RobberMarkerChild = robberStart.CreateChild("RobberMarker");
        RobberMarkerChild.SetActive(false);
        ChoiceScreen = w.CreateObject("ChoiceScreen");
        Skip = w.CreateObject("Skip");

        CopGame = w.CreateObject("CopGame");
        CopGame.SetActive(false);
        var copsNpcs = CopGame.CreateChild("copsNpcs");
        RobberGame = w.CreateObject("RobberGame");
        RobberGame.SetActive(false);
        var robbersNpcs = RobberGame.CreateChild("robbersNpcs");
        // Played as a cop: two robbers to kill and a cop ally. Played as a robber: two cops and a robber ally.
        // The sets' allies are on the player's side in their content; everyone else, sections too, is an enemy
        // until their side is known, so each counts itself in when it appears unless the goal says otherwise.
        CopSet.Add(Unit(copsNpcs.Transform, Lawbreak.Robber, new Vector3(-6f, 0f, 30f)));
        CopSet.Add(Unit(copsNpcs.Transform, Lawbreak.Robber, new Vector3(-3f, 0f, 30f)));
        CopSet.Add(Unit(copsNpcs.Transform, Lawbreak.Cop, new Vector3(-9f, 0f, 2f), Factions.Player));
        RobberSet.Add(Unit(robbersNpcs.Transform, Lawbreak.Cop, new Vector3(6f, 0f, 30f)));
        RobberSet.Add(Unit(robbersNpcs.Transform, Lawbreak.Cop, new Vector3(3f, 0f, 30f)));
        RobberSet.Add(Unit(robbersNpcs.Transform, Lawbreak.Robber, new Vector3(9f, 0f, 2f), Factions.Player));

        var sectionObj = w.CreateObject("Section");
        var holding = w.CreateObject("Holding");
        holding.SetActive(false);
        // Has to be set before the first Unit call with a null parent, since such a character is
        // built under this holder.
        holdingPen = holding.Transform;
        Section = sectionObj.AddComponent<SpawnSection>();
        SectionRobber = Unit(null, Lawbreak.Robber, new Vector3(0f, 0f, 40f));
        SectionCop = Unit(null, Lawbreak.Cop, new Vector3(2f, 0f, 40f));
        Section.npc.Add(SectionRobber.Object);
        Section.npc.Add(SectionCop.Object);
        SectionVolume = w.CreateObject("SectionVolume");
        SectionVolume.Transform.Position = new Vector3(0f, 1f, -20f);
        SectionVolume.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4f, 3f, 4f); b.IsTrigger = true; });
        SectionVolume.AddComponent<SectionTrigger>(t => t.spawnSection_ref = Section);

        Gm = gmObj.AddComponent<GM_Lawbreak>(g =>
        {
            g.copStartPos = copStart.Transform;
            g.robberStartPos = robberStart.Transform;
            g.copsNpcs = copsNpcs.Transform;
            g.robbersNpcs = robbersNpcs.Transform;
            g.skipButton = Skip;
            g.LawbreakInitialCanvas.Add(ChoiceScreen);
        });
        // Counts while both sets are still switched off: two robbers in the cops' set and two cops
        // in the robbers' set. The allies are left out, so both goals come to 2.
        Gm.CountCopsAndRobbers();
        F.Start();
    }

    readonly Transform? holdingPen;

    /// <summary>
    /// Makes one character of the given side. With a parent it stays under that set and wakes with
    /// it; with null it ends at the top level, switched off, for the section to release.
    /// LawbreakUnit is added before the character is first active, so its one-second wait begins
    /// when the character appears.
    /// </summary>
    CharacterDamage Unit(Transform? parent, Lawbreak side, Vector3 at, int contentFaction = Factions.Enemy)
    {
        var s = NpcTemplates.Settings.Enemy(side + "Unit");
        s.Faction = contentFaction;
        // A section's characters are made switched off: built under a switched-off holder, then moved out.
        var npc = F.World.Spawn(NpcTemplates.CountedEnemy(s), at, Quaternion.Identity, parent ?? holdingPen);
        // Switched off first and only then taken out: leaving the switched-off holder while still
        // active itself would wake it.
        if (parent == null)
        {
            npc.SetActive(false);
            npc.Transform.SetParent(null);
        }
        npc.AddComponent<LawbreakUnit>(u => u.unitType = side);
        return npc.GetComponent<CharacterDamage>()!;
    }

    /// <summary>What a side's button does: the manager's choice, then that side's characters switched on.</summary>
    public void Choose(int cop1rob2)
    {
        // The choice comes first, so the side and the goal are known when the characters wake. Any
        // value but 2 switches on the cops' set, so a test of a bad value has to call the manager
        // directly.
        Gm.LawbreakGameStart(cop1rob2);
        (cop1rob2 == 2 ? RobberGame : CopGame).SetActive(true);
    }

    /// <summary>
    /// Enough damage to kill with one blow, dealt as a hit by the player 1.2 m above the
    /// character's origin.
    /// </summary>
    public void Kill(CharacterDamage npc) => F.PlayerHit(npc, 10_000f, npc.Transform.Position + new Vector3(0f, 1.2f, 0f));

    public void Dispose() => F.Dispose();
}

public sealed class LawbreakTests
{
    [Theory]
    [InlineData(1, Lawbreak.Cop, "Came Started as Cop")]
    [InlineData(2, Lawbreak.Robber, "Came Started as Robber")]
    public void Choosing_a_side_sets_the_goal_to_the_other_sides_count_and_hides_the_other_set(int choice, Lawbreak side, string line)
    {
        using var a = new LawbreakArena();
        Assert.Equal((2, 2), (a.Gm.robbersToKill, a.Gm.copsToKill));
        // Starts on the wrong side, so the check below can only pass if the choice wrote the team.
        a.Gm.playerTeam = side == Lawbreak.Cop ? Lawbreak.Robber : Lawbreak.Cop;

        a.Choose(choice);

        Assert.Equal(side, a.Gm.playerTeam);
        Assert.Equal(2, a.F.Mission.EnemyCounter);
        Assert.True(a.F.Logged(line));
        Assert.Equal(side == Lawbreak.Cop, a.CopMarkerChild.ActiveSelf);
        Assert.Equal(side == Lawbreak.Robber, a.RobberMarkerChild.ActiveSelf);
        Assert.False((side == Lawbreak.Cop ? a.RobberGame : a.CopGame).ActiveSelf);
        Assert.True(a.Skip.ActiveSelf);
        Assert.False(a.ChoiceScreen.ActiveSelf);
    }

    [Fact]
    public void A_side_value_other_than_1_or_2_only_moves_on_to_the_skip_button()
    {
        using var a = new LawbreakArena();
        // Set by hand, to show afterwards that the bad value left the team alone.
        a.Gm.playerTeam = Lawbreak.Robber;
        a.Gm.LawbreakGameStart(3);
        Assert.Equal(Lawbreak.Robber, a.Gm.playerTeam);
        Assert.True(a.Skip.ActiveSelf);
        Assert.False(a.ChoiceScreen.ActiveSelf);
        Assert.False(a.F.Logged("Came Started"));
        Assert.Equal(0, a.F.Mission.EnemyCounter);
    }

    [Fact]
    public void Skip_then_the_intros_end_starts_the_game_twice_and_the_second_puts_the_player_back_at_the_start()
    {
        using var a = new LawbreakArena();
        a.Choose(2);
        var end = a.F.World.CreateObject("IntroEnd");
        // Off before the component is added, so that it acts only when the object is switched on
        // further down.
        end.SetActive(false);
        end.AddComponent<LawbreakAnimationEnd>(e => e.LawbreakgameManagerRef = a.Gm);

        a.Gm.StartGame();
        Assert.True(a.Gm.gameStarted);
        Assert.False(a.Skip.ActiveSelf);
        Assert.Equal(LawbreakArena.RobberStart, a.F.Player.Transform.Position);

        // Moved away so that the second start shows: if it did not put the player back, the
        // position would differ.
        a.F.Player.Transform.Position = new Vector3(0f, 1f, 5f);
        end.SetActive(true);
        Assert.Equal(LawbreakArena.RobberStart, a.F.Player.Transform.Position);
        // An exact count: one line from the direct start, one from the end of the intro.
        Assert.Equal(2, a.F.LogLines.Lines.Count(l => l == "Game Started"));
    }

    [Theory]
    [InlineData(Lawbreak.Cop, Lawbreak.Cop, Factions.Player)]
    [InlineData(Lawbreak.Cop, Lawbreak.Robber, Factions.Enemy)]
    [InlineData(Lawbreak.Robber, Lawbreak.Cop, Factions.Enemy)]
    [InlineData(Lawbreak.Robber, Lawbreak.Robber, Factions.Player)]
    public void A_unit_takes_its_side_one_second_after_it_appears_with_its_target_cleared(Lawbreak unit, Lawbreak player, int faction)
    {
        using var a = new LawbreakArena();
        a.Gm.playerTeam = player;
        // The section's characters stand alone and switched off, so the test decides when the
        // one-second wait begins.
        var npc = unit == Lawbreak.Robber ? a.SectionRobber : a.SectionCop;
        var ai = npc.GetComponent<AI>()!;
        npc.Object.SetActive(true);
        // Short of the second, the unit still has the side its content gave it, which is the
        // enemy's in all four cases.
        a.F.World.RunFor(0.9f);
        Assert.Equal(Factions.Enemy, ai.factionNum);
        // Given just before the change, so that losing it can be seen. The check asks only that
        // the player is no longer the target, not that there is none.
        ai.target = a.F.Player.Transform;

        a.F.World.RunFor(0.2f);
        Assert.Equal(faction, ai.factionNum);
        Assert.NotEqual(a.F.Player.Transform, ai.target);
    }

    [Fact]
    public void A_section_is_released_once_and_only_after_the_game_started_one_character_every_two_hundredths()
    {
        using var a = new LawbreakArena();
        a.Choose(1);
        a.F.Player.Transform.Position = a.SectionVolume.Transform.Position;
        // The position was written straight to the transform, so the physics is brought up to date
        // before it looks for overlaps.
        a.F.World.Physics.SyncTransforms();
        a.F.World.RunFor(0.5f);
        Assert.False(a.SectionRobber.Object.ActiveSelf);
        Assert.True(a.SectionVolume.ActiveSelf);

        a.Gm.StartGame();
        // StartGame moves the player to the start marker, so the player has to be put back into
        // the volume.
        a.F.Player.Transform.Position = a.SectionVolume.Transform.Position;
        a.F.World.Physics.SyncTransforms();
        a.F.World.Step(3);
        // The volume is switched off on release, so walking through it again cannot release the
        // section a second time.
        Assert.False(a.SectionVolume.ActiveSelf);
        // Two characters at 0.02 s each are out well within 0.1 s.
        a.F.World.RunFor(0.1f);
        Assert.True(a.SectionRobber.Object.ActiveSelf && a.SectionCop.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_goal_reaches_zero_when_the_last_enemy_of_the_other_side_dies_section_included(int choice)
    {
        using var a = new LawbreakArena();
        var set = choice == 1 ? a.CopSet : a.RobberSet;
        // The section holds one character of each side, so it adds one enemy and one ally
        // whichever side is played.
        var sectionEnemy = choice == 1 ? a.SectionRobber : a.SectionCop;
        var sectionAlly = choice == 1 ? a.SectionCop : a.SectionRobber;
        a.Choose(choice);
        a.Gm.StartGame();
        // Past the one second after which a unit takes its side.
        a.F.World.RunFor(1.2f);
        // The two of the other side; the set's own ally, with an "enemy" content side, does not count.
        Assert.Equal(2, a.F.Mission.EnemyCounter);

        // Released directly; the way through the trigger volume has its own test.
        a.Section.SpawnNpcs();
        a.F.World.RunFor(1.2f);
        Assert.Equal(3, a.F.Mission.EnemyCounter);
        Assert.True(sectionEnemy.CountedTowardGoal);
        Assert.False(sectionAlly.CountedTowardGoal);

        // The count goes from 3 to 1 with these two kills, stays at 1 for the ally and reaches 0
        // with the last enemy, which completes the mission once.
        a.Kill(set[0]);
        a.Kill(sectionEnemy);
        a.F.World.Step(2);
        Assert.Equal(1, a.F.Mission.EnemyCounter);
        a.Kill(set[2]); // an ally's death leaves the goal alone
        a.F.World.Step(2);
        Assert.Equal(1, a.F.Mission.EnemyCounter);
        a.Kill(set[1]);
        a.F.World.Step(2);
        Assert.Equal(0, a.F.Mission.EnemyCounter);
        Assert.Equal(1, a.F.Mission.completions);
    }

    [Fact]
    public void A_side_skin_goes_on_the_arms_and_feet_and_stays_across_a_weapon_switch()
    {
        using var a = new LawbreakArena(armed: true);
        // Gives the first weapon time to be in hand, since the test keeps a reference to it below.
        a.F.World.RunFor(1.5f);
        var skin = a.Gm.Object.AddComponent<TeamSkin>();
        var feet = Strikepoint.Game.Content.Lawbreak.LawbreakSkins.Dress(a.F.Player, skin)!;
        var arms = a.F.Player.GetComponentInChildren<Strikepoint.Game.Framework.FirstPersonArms>(includeInactive: true)!;
        var held = a.F.Weapons.currentWeaponBehavior!.Object;

        skin.SetTeamSkin(2);
        // The change hides the held weapon at once and brings it back within 0.55 s, by which time
        // the sleeve texture is set.
        Assert.False(held.ActiveSelf);
        Assert.Same(Strikepoint.Game.Content.Lawbreak.LawbreakSkins.RobberFeet, feet.Material.MainTexture);
        a.F.World.RunFor(0.55f);
        Assert.True(held.ActiveSelf);
        Assert.Same(Strikepoint.Game.Content.Lawbreak.LawbreakSkins.RobberSleeve, arms.sleeveMaterial!.MainTexture);

        // A weapon taken up later wears it too; a side that does not exist is refused with a line.
        a.F.Weapons.SelectWeapon(Strikepoint.Game.Content.Weapons.WeaponSet.AssaultRifle);
        a.F.World.RunFor(1f);
        var sleeves = new List<MeshRenderer>();
        // The new weapon's renderers are searched for the very material the arms hold, not just
        // one with the same texture. Sharing that material is how a weapon taken up later comes to
        // wear the skin.
        a.F.Weapons.currentWeaponBehavior!.Object.GetComponentsInChildren(sleeves);
        Assert.Contains(sleeves, r => r.SharedMaterial == arms.sleeveMaterial && r.SharedMaterial!.MainTexture == Strikepoint.Game.Content.Lawbreak.LawbreakSkins.RobberSleeve);
        skin.SetTeamSkin(3);
        // The refused side is not stored; the robbers' skin stays in force.
        Assert.Equal(2, skin.team);
        Assert.True(a.F.Logged("no arm texture for side 3"));
    }
}

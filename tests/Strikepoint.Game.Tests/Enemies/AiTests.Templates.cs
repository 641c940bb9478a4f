/*
 * Spawns the ready-made enemy and ally templates and checks that each comes out complete and
 * behaves as its kind should. Make turns the name used in the test data into a template, and
 * AiWorld supplies the player and the clock. Two tests keep the player 70 m away to look at
 * equipment, animation and uniform colour; the last puts the player 15 m away and measures the
 * distance at the first shot.
 */
using System.Numerics;
using Strikepoint.Engine.Animation;
using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Content.Animation;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Enemies;

public sealed class AiTemplateTests
{
    /// <summary>
    /// Any name not listed, including a misspelt one, yields the ally, so new kinds need their own
    /// line here.
    /// </summary>
    static Template Make(string kind) => kind switch
    {
        "rifleman" => EnemyTemplates.Rifleman(),
        "pistol guard" => EnemyTemplates.PistolGuard(),
        "shotgunner" => EnemyTemplates.Shotgunner(),
        "hunter" => EnemyTemplates.Hunter(),
        _ => EnemyTemplates.Ally(),
    };

    [Theory]
    [InlineData("rifleman", Factions.Enemy, false)]
    [InlineData("pistol guard", Factions.Enemy, false)]
    [InlineData("shotgunner", Factions.Enemy, true)]
    [InlineData("hunter", Factions.Hunter, true)]
    [InlineData("ally", Factions.Player, false)]
    public void Each_kind_starts_on_the_grid_armed_voiced_and_animated(string kind, int faction, bool controller)
    {
        var f = new AiWorld(new Vector3(0f, 0f, 70f));
        var npc = f.World.Spawn(Make(kind), Vector3.Zero, Quaternion.Identity);
        f.Run(2f);
        var ai = npc.GetComponent<AI>()!;

        Assert.Equal(faction, ai.factionNum);
        Assert.Equal(controller, ai.useMecanim);
        // An NPC is animated either by a controller or by clips: with a controller there must be
        // no ClipPlayer, without one the idle clip must be playing.
        if (controller)
        {
            Assert.NotNull(ai.AnimatorComponent);
            Assert.Null(npc.GetComponent<ClipPlayer>());
        }
        else Assert.True(ai.AnimationComponent!.IsPlaying(ClipNames.Idle));
        var gun = npc.GetComponent<NPCWeapon>()!;
        Assert.NotNull(gun.fireSnd);
        Assert.InRange(gun.inaccuracy, 0.02f, 0.1f);
        Assert.NotEmpty(ai.footSteps);
        Assert.NotEmpty(ai.alertSnds);
        Assert.NotEmpty(ai.tauntSnds);
        // At 70 m just the hunter has the player as its target; the other kinds must not.
        Assert.Equal(kind == "hunter", ai.target == f.Player.Transform);
        Assert.DoesNotContain(f.Warnings, w => w.Contains(npc.Name));
    }

    [Fact]
    public void The_five_kinds_wear_five_different_uniforms()
    {
        var f = new AiWorld(new Vector3(0f, 0f, 70f));
        var colours = new HashSet<Color>();
        foreach (var kind in new[] { "rifleman", "pistol guard", "shotgunner", "hunter", "ally" })
        {
            // The x position grows by 3 m for each colour found so far, which spaces out the NPCs.
            var npc = f.World.Spawn(Make(kind), new Vector3(colours.Count * 3f, 0f, 0f), Quaternion.Identity);
            var chest = npc.Transform.FindDeep(HumanoidRig.Chest + " Mesh")!;
            colours.Add(chest.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        }
        // A set drops equal colours, so two kinds sharing one would leave fewer than five.
        Assert.Equal(5, colours.Count);
    }

    [Theory]
    [InlineData("rifleman", 14f, 16f)]
    [InlineData("shotgunner", 0f, 7f)]
    public void A_rifleman_fires_from_where_it_stands_a_shotgunner_closes_in_first(string kind, float nearest, float farthest)
    {
        var f = new AiWorld(new Vector3(0f, 0f, -15f), 180f);
        var ai = f.World.Spawn(Make(kind), Vector3.Zero, Quaternion.Identity).GetComponent<AI>()!;
        // attackTime rising above zero marks the first shot, so the distance below is the one it
        // was fired from.
        Assert.True(f.RunUntil(() => ai.attackTime > 0f, 8f));
        // From 15 m, a result of 14 to 16 means the rifleman has hardly moved, while 7 or less
        // means the shotgunner came at least 8 m closer.
        Assert.InRange(Vector3.Distance(ai.Transform.Position, f.Player.Transform.Position), nearest, farthest);
    }
}

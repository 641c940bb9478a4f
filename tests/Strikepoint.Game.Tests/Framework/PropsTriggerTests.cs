/*
 * Moves characters into a mine and a damage zone and reads the effect from their hit points. The
 * mine is tried with three tags, and a bystander two units away shows whether a blast really
 * happened. The damage zone is filled from the start, then one victim leaves while the other keeps
 * losing health.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

/// <summary>Props that react to who steps into them: the mine and the damage zone.</summary>
public sealed class PropsTriggerTests
{
    [Theory]
    [InlineData(Tags.NPC, true)]
    [InlineData(Tags.Player, true)]
    [InlineData("Untagged", false)]
    public void A_mine_goes_off_under_the_player_or_an_npc_only(string tag, bool setsOff)
    {
        var f = new PropsFixture();
        var mine = f.World.Spawn(PropTemplates.Mine, Vector3.Zero, Quaternion.Identity).GetComponent<MineObject>()!;
        var (_, bystander) = f.Npc("Bystander", new Vector3(2f, 0f, 0f), 1000f, new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1f, 0f)));
        var walker = f.World.CreateObject("Walker");
        walker.Tag = tag;
        // Starts well away from the mine, so that the later move is a real entry and not an
        // overlap present from the first step.
        walker.Transform.Position = new Vector3(8f, 0.3f, 0f);
        walker.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.3f));
        f.Start();

        walker.Transform.Position = new Vector3(0.4f, 0.3f, 0f);
        f.World.Step(3);
        // Triggering and exploding are checked apart: the trigger within three steps, the blast
        // within another half second.
        Assert.Equal(setsOff, mine.IsTriggered);

        f.World.RunFor(0.5f);
        Assert.Equal(setsOff, mine.HasExploded);
        Assert.Equal(setsOff, bystander.hitPoints < 1000f);
    }

    [Fact]
    public void A_damage_zone_hurts_each_victim_once_a_tick_from_the_moment_it_steps_in()
    {
        var f = new PropsFixture();
        var zone = f.World.Spawn(PropTemplates.DamageZone(new Vector2(3f, 3f), damagePerSecond: 20f), Vector3.Zero, Quaternion.Identity).GetComponent<DamageZone>()!;
        var player = f.Player(new Vector3(-0.8f, 0f, 0f));
        // Three limbs inside: still one victim.
        var (_, npc) = f.Npc("Npc", new Vector3(0.8f, 0f, 0f), 1000f,
            new Limb("Head", DamagedBodyPart.Head, new Vector3(0f, 1.6f, 0f)),
            new Limb("Chest", DamagedBodyPart.Chest, new Vector3(0f, 1.1f, 0f)),
            new Limb("Leg", DamagedBodyPart.UpperLegL, new Vector3(0f, 0.5f, 0f)));
        f.Start();

        // Ticks of 20 × 0.5 = 10 at entry, +0.5 s and +1 s.
        f.World.RunFor(1.1f);
        Assert.Equal(2, zone.OccupantCount);
        // Three ticks of 10 have landed by 1.1 s, which leaves 100 - 30 = 70 and 1000 - 30 = 970.
        Assert.Equal(70f, player.hitPoints, 0.01f);
        Assert.Equal(970f, npc.hitPoints, 0.01f);

        player.walker.Mover.Teleport(new Vector3(10f, 0f, 0f));
        // This runs to 2.1 s, so the NPC takes the ticks at 1.5 s and 2 s and drops from 970 to
        // 950, while the player, now outside, stays at 70.
        f.World.RunFor(1f);
        Assert.Equal(70f, player.hitPoints, 0.01f);
        Assert.Equal(950f, npc.hitPoints, 0.01f);
    }
}

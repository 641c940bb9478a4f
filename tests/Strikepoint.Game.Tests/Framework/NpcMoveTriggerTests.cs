/*
 * Checks which NPCs an NPCMoveTrigger sends to its move position and whether it does so again. The
 * test calls OnTriggerEnter directly with a chosen collider, so no body has to move into the zone,
 * and then reads the orders off the AI components.
 */
using System.Numerics;
using Strikepoint.Engine.Physics;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class NpcMoveTriggerTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_player_walking_in_sends_the_listed_live_npcs_once_unless_repeatable(bool repeatable, bool leads)
    {
        var f = new NpcFixture();
        var first = f.Npc("First", 1, new Vector3(-2f, 0f, 0f));
        var dead = f.Npc("Dead", 1, new Vector3(2f, 0f, 0f));
        var unlisted = f.Npc("Unlisted", 1, new Vector3(0f, 0f, 2f));
        var post = f.World.CreateObject("Post").Transform;
        post.Position = new Vector3(5f, 0f, -5f);
        var zone = f.World.CreateObject("Zone");
        var volume = zone.AddComponent<BoxCollider>(b => { b.Size = new Vector3(4f); b.IsTrigger = true; });
        var trigger = zone.AddComponent<NPCMoveTrigger>(t =>
        {
            t.npcsToMove.AddRange(new[] { first, dead });
            t.movePosition = post;
            t.runToPos = false;
            t.leadPlayer = leads;
            t.repeatable = repeatable;
        });
        f.Start();
        // Disabled after start-up, so it is on the trigger's list but no longer live and must be
        // passed over.
        dead.Enabled = false;

        // The zone's own collider is not the player's capsule, so this entry must give no orders.
        trigger.OnTriggerEnter(volume);
        Assert.False(first.followed);
        trigger.OnTriggerEnter(f.Walker.capsule);

        Assert.True(first.followed);
        Assert.Equal(leads, first.leadPlayer);
        Assert.Equal(post.Position, first.StartPosition);
        Assert.False(first.orderedMove);
        Assert.False(dead.followed || unlisted.followed);

        // Clearing the flag and moving the post make a second order visible: a repeatable trigger
        // copies the new position, while a single-use one leaves the old StartPosition.
        first.followed = false;
        post.Position = new Vector3(-5f, 0f, -5f);
        trigger.OnTriggerEnter(f.Walker.capsule);
        Assert.Equal(repeatable, first.followed);
        Assert.Equal(repeatable, first.StartPosition == post.Position);
    }
}

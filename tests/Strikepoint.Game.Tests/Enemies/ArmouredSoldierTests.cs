/*
 * Checks that a helmet or chest plate shields the body part behind it until it breaks. One ray
 * from the player's eye must hit the plate first; rounds are then applied to the plate directly
 * until it is removed, and the same ray must reach the body. Along the way the test compares the
 * round count and the soldier's lost health with the plate's share of the damage.
 */
using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Game.Common;
using Strikepoint.Game.Content;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Enemies;

/// <summary>
/// xUnit runs test classes of the same collection one after another, not in parallel.
/// </summary>
[Collection("SaveSystem")]
public sealed class ArmouredSoldierTests : IDisposable
{
    readonly EnemyFixture f = new();

    public void Dispose() => f.Dispose();

    [Theory]
    [InlineData(ArmourTemplates.HelmetName, ArmourTemplates.HelmetHp, ArmourTemplates.HelmetShare, DamagedBodyPart.Head)]
    [InlineData(ArmourTemplates.ChestPlateName, ArmourTemplates.ChestPlateHp, ArmourTemplates.ChestShare, DamagedBodyPart.Chest)]
    public void A_plate_takes_the_rounds_for_the_body_until_it_breaks_and_then_the_body_behind_it_is_hit(string plateName, float plateHp,
        float share, DamagedBodyPart behind)
    {
        var soldier = f.World.Spawn(ArmourTemplates.ArmouredSoldier(), Vector3.Zero, MathEx.FromEuler(0f, 180f, 0f));
        var hp = soldier.GetComponent<CharacterDamage>()!;
        f.Start();
        var plate = soldier.Transform.FindDeep(plateName)!.Object.GetComponent<CustomEnemyDamage>()!;
        var eye = EnemyFixture.PlayerAt + new Vector3(0f, 1.6f, 0f);
        var aim = plate.Transform.Position;
        var direction = Vector3.Normalize(aim - eye);
        // Both layers are in the mask, so the ray could hit body or armour and the nearer one
        // decides.
        int mask = Layers.Mask(Layers.Characters) | Layers.Mask(Layers.Armour);
        Assert.True(f.World.Physics.Raycast(eye, direction, 20f, mask, out var first));
        Assert.Same(plate.Object, first.Object);

        float start = hp.hitPoints;
        int rounds = 0;
        // The cap of 50 ends the loop if the plate does not break; the count check then fails
        // instead of the test hanging.
        while (!plate.Object.IsRemoved && rounds < 50)
        {
            plate.ApplyDamage(10f, direction, eye, f.Player.Transform, true, false);
            rounds++;
            f.World.Step(1);
        }
        // The plate wears by what it passes on, as the body does.
        int expected = 0;
        // Counts rounds by repeated subtraction, as the plate does. A plate of 20 points with a
        // share of 0.5, for example, would lose 5 a round and last 4 rounds.
        for (float left = plateHp; left > 0f; expected++) left -= 10f * share;
        Assert.Equal(expected, rounds);
        Assert.Equal(start - rounds * 10f * share, hp.hitPoints, 3);
        Assert.NotNull(f.World.Find(ArmourTemplates.ShardsName));

        // Brings the physics world up to date with the scene before the second ray is cast.
        f.World.Physics.SyncTransforms();
        Assert.True(f.World.Physics.Raycast(eye, direction, 20f, mask, out var after));
        Assert.Equal(behind, after.Object.GetComponent<BodyLocationDamage>()!.bodyPart);
    }
}

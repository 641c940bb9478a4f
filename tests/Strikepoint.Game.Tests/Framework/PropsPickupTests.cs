/*
 * Checks the WeaponPickup left by a dropped weapon: what it gives the player who uses it, and when
 * it clears itself away. One test sends the use message and then tries a second time; the other
 * sets the stay time and runs the clock to either side of it.
 */
using System.Numerics;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Common;
using Strikepoint.Game.Framework;

namespace Strikepoint.Game.Tests.Framework;

public sealed class PropsPickupTests
{
    // Test weapons hold 10 a magazine and at most 100; the inventory's refill gives 4 magazines.
    [Theory]
    [InlineData(0, 30, 70)]
    [InlineData(5, 30, 35)]
    [InlineData(0, 90, 100)]
    public void A_dropped_weapon_gives_itself_and_its_ammunition_then_goes(int ammoToAdd, int ammoBefore, int ammoAfter)
    {
        var f = new PropsFixture();
        var (player, guns) = f.PlayerWithWeapons(new Vector3(0f, 0f, 5f));
        var item = f.World.CreateObject("Dropped Rifle");
        var pickup = item.AddComponent<WeaponPickup>(p => { p.weaponNumber = 2; p.ammoToAdd = ammoToAdd; });
        f.Start();
        guns[2].ammo = ammoBefore;
        guns[2].haveWeapon = false;

        Assert.Equal(Tags.Usable, item.Tag);
        Assert.Equal(1, UseMessage.Send(item, "PickUpItem", player.Object));

        Assert.Equal(ammoAfter, guns[2].ammo);
        Assert.True(guns[2].haveWeapon);
        f.World.Step(1);
        Assert.True(item.IsRemoved);
        // Calling the removed pickup directly must not give the ammunition twice.
        pickup.PickUpItem(player.Object);
        Assert.Equal(ammoAfter, guns[2].ammo);
    }

    /// <summary>
    /// The checks fall at 0.45 s and about 0.55 s, on either side of the 0.5 s delay. Zero,
    /// negative and NaN delays set no timer, so the item stays.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(float.NaN, false)]
    public void A_dropped_weapon_clears_away_after_its_stay_time(float delay, bool removed)
    {
        var f = new PropsFixture();
        var item = f.World.CreateObject("Dropped Rifle");
        var pickup = item.AddComponent<WeaponPickup>();
        f.Start();

        pickup.DestroyAfter(delay);
        f.World.RunFor(0.45f);
        Assert.False(item.IsRemoved);
        f.World.RunFor(0.1f);

        Assert.Equal(removed, item.IsRemoved);
    }
}

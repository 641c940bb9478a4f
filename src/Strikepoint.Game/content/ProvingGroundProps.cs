using System.Numerics;
using Strikepoint.Engine.Mathematics;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content;

/// <summary>
/// The proving ground's damage props, in the open south-west of the start: a cluster of explosive barrels with one
/// standing apart (shoot the cluster and watch the chain reach it), a land mine, a stack of breakable crates and a
/// burning patch of floor to stand in. The mine, the crates and the start stay out of the barrels' 7 m, so the
/// chain can be watched from where the player begins.
/// </summary>
public static class ProvingGroundProps
{
    public static void Add(World world)
    {
        const float barrelY = PropTemplates.BarrelHeight * 0.5f;
        Vector3[] cluster = [new(-9f, barrelY, 15f), new(-9.7f, barrelY, 15.4f), new(-9.3f, barrelY, 14.3f), new(-8.4f, barrelY, 14.6f)];
        foreach (var at in cluster) world.Spawn(PropTemplates.ExplosiveBarrel, at, Quaternion.Identity);
        // About 4 m on: inside the cluster's blast, so it goes off a fuse later.
        world.Spawn(PropTemplates.ExplosiveBarrel, new Vector3(-13.5f, barrelY, 15f), Quaternion.Identity);

        world.Spawn(PropTemplates.Mine, new Vector3(-3f, 0f, 20f), Quaternion.Identity);

        float c = PropTemplates.CrateSize;
        world.Spawn(PropTemplates.BreakableCrate, new Vector3(-17f, c * 0.5f, 22.5f), MathEx.FromEuler(0f, 10f, 0f));
        world.Spawn(PropTemplates.BreakableCrate, new Vector3(-18.1f, c * 0.5f, 22.8f), MathEx.FromEuler(0f, -6f, 0f));
        world.Spawn(PropTemplates.BreakableCrate, new Vector3(-17.5f, c * 1.5f, 22.6f), MathEx.FromEuler(0f, 25f, 0f));

        world.Spawn(PropTemplates.DamageZone(new Vector2(3f, 3f), damagePerSecond: 20f), new Vector3(-9f, 0f, 22f), Quaternion.Identity);
    }
}

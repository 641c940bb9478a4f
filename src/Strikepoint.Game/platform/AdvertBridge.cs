using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Platform;

/// <summary>Finds the world's advert bridge.</summary>
public static class AdvertBridge
{
    /// <summary>The bridge registered in <c>world.Services</c>; when the host registered none, a
    /// <see cref="HouseAdvertBridge"/> without a location lookup is registered, so adverts stay suppressed.</summary>
    public static IAdvertBridge For(World world)
    {
        var bridge = world.Services.Get<IAdvertBridge>();
        if (bridge != null) return bridge;
        var house = new HouseAdvertBridge(world);
        world.Services.Set<IAdvertBridge>(house);
        return house;
    }
}

using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Platform;

/// <summary>Finds the world's advert bridge.</summary>
public static class AdvertBridge
{
    /// <summary>The bridge registered in <c>world.Services</c>; when the host registered none, an
    /// <see cref="InstantAdvertBridge"/> is registered (and logged once) so advert buttons still pay out.</summary>
    public static IAdvertBridge For(World world)
    {
        var bridge = world.Services.Get<IAdvertBridge>();
        if (bridge != null) return bridge;
        var instant = new InstantAdvertBridge();
        world.Services.Set<IAdvertBridge>(instant);
        world.Log.Info("Adverts: no advert bridge registered; rewarded adverts complete at once");
        return instant;
    }
}

using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>Asks for a banner advert whenever its object is enabled, unless adverts are suppressed.</summary>
public sealed class ShowBanner : Component
{
    protected override void OnEnabled()
    {
        var bridge = AdvertBridge.For(World);
        if (!bridge.Suppressed) bridge.ShowBanner();
    }
}

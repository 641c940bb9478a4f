using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>Asks for an interstitial advert whenever its object is enabled, unless adverts are suppressed.</summary>
public sealed class ShowNative : Component
{
    protected override void OnEnabled()
    {
        var bridge = AdvertBridge.For(World);
        if (!bridge.Suppressed) bridge.ShowInterstitial();
    }
}

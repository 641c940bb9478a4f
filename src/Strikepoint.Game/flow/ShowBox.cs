using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>
/// When its object is enabled: with adverts suppressed, a plain interstitial at once; otherwise the chest-touch
/// screen a second later, with nothing to do when it closes.
/// </summary>
public sealed class ShowBox : Component
{
    protected override void OnEnabled()
    {
        var bridge = AdvertBridge.For(World);
        if (bridge.Suppressed) bridge.ShowInterstitial();
        else StartRoutine(ShowLater());
    }

    IEnumerator<Wait> ShowLater()
    {
        yield return Wait.Seconds(1f);
        CheckTouch.Show(World, null);
    }
}

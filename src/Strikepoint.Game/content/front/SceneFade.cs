using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Flow;

namespace Strikepoint.Game.Content.Front;

/// <summary>The fade every menu and level opens with: a full-screen dark layer that clears over a moment and then
/// lets clicks through.</summary>
public static class SceneFade
{
    public const int SortOrder = 100;

    /// <param name="blocksClicks">Menus keep clicks off their buttons until the fade is done; a level lets its
    /// overlays answer from the first frame.</param>
    public static CameraFader Add(World world, float seconds = 0.6f, bool blocksClicks = true)
    {
        var canvas = Ui.Canvas(world, "Fade", SortOrder);
        var image = Ui.Backdrop(canvas.Transform, "Fader", new Color(0.02f, 0.02f, 0.03f, 1f));
        image.CatchesClicks = blocksClicks;
        return image.Object.AddComponent<CameraFader>(f =>
        {
            f.startAnimColour = new Color(0.02f, 0.02f, 0.03f, 1f);
            f.endAnimColour = new Color(0.02f, 0.02f, 0.03f, 0f);
            f.fadeTime = seconds;
        });
    }
}

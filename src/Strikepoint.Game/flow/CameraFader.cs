using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow;

public enum CameraFade
{
    FadeIn = 0,
    FadeOut = 1,
}

/// <summary>Fades a full-screen image when a scene opens, then lets clicks through it.</summary>
public sealed class CameraFader : Component
{
    UiImage? image;
    internal Color startAnimColour = Color.Black;
    internal Color endAnimColour = Color.Clear;
    internal float fadeTime = 1f;

    protected override void OnStarted()
    {
        image = GetComponent<UiImage>();
        StartRoutine(Fade(CameraFade.FadeIn));
    }

    /// <summary>Runs one fade; fading in lets clicks through once it is done.</summary>
    public IEnumerator<Wait> Fade(CameraFade mode)
    {
        float timer = 0f;
        while (timer < fadeTime)
        {
            timer += World.Clock.DeltaTime;
            float t = fadeTime > 0f ? Math.Clamp(timer / fadeTime, 0f, 1f) : 1f;
            if (image != null)
                image.Color = mode == CameraFade.FadeIn ? Color.Lerp(startAnimColour, endAnimColour, t) : Color.Lerp(endAnimColour, startAnimColour, t);
            yield return Wait.Frame;
        }
        if (mode == CameraFade.FadeIn && image != null) image.CatchesClicks = false;
    }
}

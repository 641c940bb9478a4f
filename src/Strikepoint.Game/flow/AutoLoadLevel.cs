using Strikepoint.Engine.Routines;
using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>A plain timed switch placed between scenes: after <c>loadingTime</c> seconds it opens <c>nextLevel</c>.</summary>
public sealed class AutoLoadLevel : Component
{
    internal string nextLevel = "";
    internal float loadingTime = 3f;

    protected override void OnStarted() => StartRoutine(LoadLater());

    IEnumerator<Wait> LoadLater()
    {
        yield return Wait.Seconds(loadingTime);
        World.LoadScene(nextLevel);
    }
}

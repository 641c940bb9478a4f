using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>The first loading screen: opens build index 2.</summary>
public sealed class LoadingMainScene : TimedSceneLoader
{
    public const int TargetBuildIndex = 2;

    protected override SceneLoad? StartLoad() => World.LoadSceneInBackground(TargetBuildIndex);
}

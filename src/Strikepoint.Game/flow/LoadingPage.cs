using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>The loading page on the way to the menu: opens the scene "garage".</summary>
public sealed class LoadingPage : TimedSceneLoader
{
    public const string TargetScene = "garage";

    protected override SceneLoad? StartLoad() => World.LoadSceneInBackground(TargetScene);
}

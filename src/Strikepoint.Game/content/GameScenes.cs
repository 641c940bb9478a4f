using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content.Front;
using Strikepoint.Game.Enemies;
using Strikepoint.Game.Flow;
using Strikepoint.Game.Framework;
using Strikepoint.Game.Platform;
using Strikepoint.Game.Content.LevelFormat;

namespace Strikepoint.Game.Content;

/// <summary>
/// Every scene the game can open. The host calls <see cref="Register"/> once on a new world; scene builders live one
/// per file beside this one, and the levels come from the <see cref="LevelTable"/>.
/// </summary>
/// <remarks>Build order: 0 the start scene, 1 the loading scene, 2 the page that loads the menu (each registered
/// with its index below), then the levels from <see cref="FirstLevelIndex"/> on. Everything else opens by name.</remarks>
public static class GameScenes
{
    public const int StartSceneIndex = 0;
    public const int LoadingSceneIndex = 1;
    public const int MenuLoadingIndex = 2;

    /// <summary>Build index of the level table's first row; the rows count up from here.</summary>
    public const int FirstLevelIndex = 3;

    /// <summary>Name of the scene the host opens when no --scene flag is given: build index 0.</summary>
    public const string Default = StartScene.Name;

    public static void Register(World world) => Register(world, LevelTable.Game);

    /// <summary>Registers the game's scenes with the levels of <paramref name="levels"/> (a test's own table).</summary>
    public static void Register(World world, LevelTable levels)
    {
        GameControls.Install(world);
        // Every scene, opened from the menus or straight from the command line, keeps progress in the host's store.
        world.SceneBuilding += scene => LevelShell.UseHostStore(scene.World);
        // Corpses and dropped rifles are built behind the loading bar, not in the frame of the kill.
        world.SceneLoaded += scene => KillLeftovers.Prepare(scene.World);
        // So is a blast's first show.
        world.SceneLoaded += scene => BlastWarmUp.Prepare(scene.World);
        // And the sources a sound placed in the world plays from (a pickup's, a dying soldier's).
        world.SceneLoaded += scene => PositionalSound.Prepare(scene.World);
        var resources = TemplateResources.For(world);
        resources.Register(CheckTouch.TemplatePath, ChestTouchTemplate.Template);
        resources.Register(HouseAdvertBridge.ScreenPath, HouseAdvertTemplate.Template);
        world.Scenes.Add(StartScene.Name, StartScene.Build, StartSceneIndex);
        world.Scenes.Add(LoadingScene.Name, LoadingScene.Build, LoadingSceneIndex);
        world.Scenes.Add(LoadingScene.MenuLoadingName, LoadingScene.BuildMenuLoading, MenuLoadingIndex);
        world.Scenes.Add(GarageScene.Name, GarageScene.Build, inBuildOrder: false);
        world.Scenes.Add(TestsScene.Name, TestsScene.Build, inBuildOrder: false);
        world.Scenes.Add(WeatherScene.Name, WeatherScene.Build, inBuildOrder: false);
        levels.Register(world.Scenes);
        world.Scenes.Add(LevelErrorScreen.SceneName, LevelErrorScreen.Build, inBuildOrder: false);
        world.Scenes.Add("Empty", EmptyScene.Build, inBuildOrder: false);
        world.Scenes.Add(RenderDemoScene.Name, RenderDemoScene.Build, inBuildOrder: false);
        world.Scenes.Add(LevelSelectScene.Name, LevelSelectScene.Build, inBuildOrder: false);
        world.Scenes.Add(HubTestScene.Name, HubTestScene.Build, inBuildOrder: false);
        world.Scenes.Add(ProvingGroundScene.Name, ProvingGroundScene.Build, inBuildOrder: false);
        world.Scenes.Add(SandboxScene.Name, SandboxScene.Build, inBuildOrder: false);
        world.Scenes.Add(StressScene.Name, StressScene.Build, inBuildOrder: false);
        world.Scenes.Add(AlliesArenaScene.Name, AlliesArenaScene.Build, inBuildOrder: false);
    }
}

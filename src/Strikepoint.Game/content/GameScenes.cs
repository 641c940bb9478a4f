using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Content;

/// <summary>
/// Every scene the game can open, in build order. The host calls <see cref="Register"/> once on a new world;
/// scene builders live one per file beside this one.
/// </summary>
public static class GameScenes
{
    /// <summary>Name of the scene the host opens when no --scene flag is given.</summary>
    public const string Default = LevelSelectScene.Name;

    public static void Register(World world)
    {
        world.Scenes.Add("Empty", EmptyScene.Build);
        world.Scenes.Add(Level01Scene.Name, Level01Scene.Build);
        world.Scenes.Add(RenderDemoScene.Name, RenderDemoScene.Build, inBuildOrder: false);
        world.Scenes.Add(LevelSelectScene.Name, LevelSelectScene.Build, inBuildOrder: false);
        world.Scenes.Add(HubTestScene.Name, HubTestScene.Build, inBuildOrder: false);
        world.Scenes.Add(ProvingGroundScene.Name, ProvingGroundScene.Build, inBuildOrder: false);
        world.Scenes.Add(SandboxScene.Name, SandboxScene.Build, inBuildOrder: false);
        world.Scenes.Add(StressScene.Name, StressScene.Build, inBuildOrder: false);
    }
}

using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Content;

namespace Strikepoint.Game.Testing;

/// <summary>
/// A bot for every level as it comes into play, for a run through the whole game where a person (or a script's
/// clicks) does everything between the levels: the menus, the level select, the results screens, Lawbreak's side
/// and its intro. Each level scene gets a <see cref="BotWhenPlayStarts"/>, which hands the level to a fresh
/// <see cref="BotPilot"/> once play has begun; the scene's end takes both away.
/// </summary>
public static class LevelBots
{
    /// <summary>The level in play now, if it is one, and from now on every scene of the level table that comes into
    /// play gets its bot.</summary>
    public static void Follow(World world)
    {
        if (world.ActiveScene is { IsLive: true } now) Wait(world, now);
        world.SceneLoaded += scene => Wait(world, scene);
    }

    static void Wait(World world, Scene scene)
    {
        if (LevelTable.Game.Find(scene.Name) == null) return;
        world.CreateObject("Bot Waiting").AddComponent<BotWhenPlayStarts>();
    }
}

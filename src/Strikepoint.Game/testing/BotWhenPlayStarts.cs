using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Encounters;

namespace Strikepoint.Game.Testing;

/// <summary>
/// Waits in a level until play has begun, then puts a bot into it and goes. In Lawbreak play begins once the side
/// is chosen and the intro is over or skipped, so those stay the player's; elsewhere it begins at once.
/// </summary>
public sealed class BotWhenPlayStarts : Component, IFrameUpdate
{
    /// <summary>Game seconds the bot plays before it gives the level up (the levels take it 20 s to 2 minutes).</summary>
    public float timeLimit = 300f;

    /// <summary>The bot it started; null until play began.</summary>
    public BotPilot? Bot { get; private set; }

    GM_Lawbreak? lawbreak;

    protected override void OnStarted() => lawbreak = World.FindComponent<GM_Lawbreak>();

    void IFrameUpdate.OnFrame()
    {
        if (Bot != null) return;
        if (lawbreak is { gameStarted: false }) return;
        Bot = BotPilot.Attach(World, timeLimit);
        World.Log.Info("Bot playing " + World.ActiveScene.Name);
    }
}

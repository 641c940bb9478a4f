using Strikepoint.Engine.Host;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The cross-promotion button: on start it picks one of the publisher's other titles at random and shows its
/// icon; pressing it opens that title's store page in the browser.
/// </summary>
public sealed class MoreGames : Component
{
    /// <summary>One title the button can promote.</summary>
    public sealed class GameList
    {
        public string gameName = "";
        public Sprite? gameIcon;
        public MoreGamesKey GameKeyName;
        public string url = "";
    }

    public MoreGamesKey thisGame;
    public GameList[] gameList = [];
    public int gameListIndex = -1;
    public List<MoreGamesKey> randomGame = new();
    public UiImage? buttonImage;

    /// <summary>The entry the button promotes, once one was chosen.</summary>
    public GameList? Chosen => gameListIndex >= 0 && gameListIndex < gameList.Length ? gameList[gameListIndex] : null;

    protected override void OnStarted()
    {
        randomGame.Clear();
        foreach (var g in gameList) if (g != null) randomGame.Add(g.GameKeyName);
        // Removing while walking forward skips the entry that slides into the removed one's place, so of two
        // equal neighbours the second stays.
        for (int i = 0; i < randomGame.Count; i++)
            if (randomGame[i] == thisGame) randomGame.RemoveAt(i);
        if (randomGame.Count == 0) return;
        var key = randomGame[World.Random.Range(0, randomGame.Count)];
        for (int i = 0; i < gameList.Length; i++)
        {
            if (gameList[i] == null || gameList[i].GameKeyName != key) continue;
            gameListIndex = i;
            if (buttonImage != null) buttonImage.Sprite = gameList[i].gameIcon;
            break;
        }
    }

    /// <summary>The button's action: opens the chosen title's page.</summary>
    public void OpenTheIndexGameURL()
    {
        var chosen = Chosen;
        if (chosen == null)
        {
            World.Log.Info("MoreGames: no other title to show");
            return;
        }
        HostShell.OpenWebPage(World, chosen.url);
    }
}

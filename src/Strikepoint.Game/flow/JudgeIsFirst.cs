using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>
/// The start scene's gate: starts the advert bridge, shows the first-run notice until the player accepts it once,
/// and otherwise goes straight on to the loading scene.
/// </summary>
public sealed class JudgeIsFirst : Component
{
    /// <summary>Build index of the scene that follows the start scene.</summary>
    public const int NextBuildIndex = 1;

    int isFirst;
    public SceneObject? Notice;

    protected override void OnCreated() => AdvertBridge.For(World).Initialise();

    protected override void OnStarted()
    {
        AdvertBridge.For(World).Initialise();
        var store = SaveSystem.Store;
        if (!store.HasKey(SaveSystem.IsFirstKey)) store.SetInt(SaveSystem.IsFirstKey, 1);
        isFirst = store.GetInt(SaveSystem.IsFirstKey);
        if (isFirst != 0) Notice?.SetActive(true);
        else JumpScene();
    }

    /// <summary>The notice's accept button, first half: the notice never shows again.</summary>
    public void setIsFirst() => SaveSystem.Store.SetInt(SaveSystem.IsFirstKey, 0);

    /// <summary>The accept button, second half: on to the loading scene.</summary>
    public void JumpScene() => World.LoadScene(NextBuildIndex);

    /// <summary>The notice's decline button.</summary>
    public void Quit() => AdvertBridge.For(World).Quit();
}

using Strikepoint.Engine.Scenes;

namespace Strikepoint.Game.Flow;

/// <summary>Menu operations that lead to the developer scenes.</summary>
public sealed class UIManager : Component
{
    public const string TestSceneName = "tests";

    /// <summary>Opens the developer menu.</summary>
    public void LoadTestScene() => World.LoadScene(TestSceneName);
}

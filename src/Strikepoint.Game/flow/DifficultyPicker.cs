using Strikepoint.Engine.Rendering;
using Strikepoint.Engine.Scenes;
using Strikepoint.Engine.UI;
using Strikepoint.Game.Common;

namespace Strikepoint.Game.Flow;

/// <summary>
/// A row of one button per difficulty (Easy, Normal, Hard in that order): a click stores the choice as the settings
/// screen does, and the chosen button wears the highlight fill while the others stay plain.
/// </summary>
public sealed class DifficultyPicker : Component
{
    public UiImage[] fills = [];
    public UiText[] labels = [];
    public Color chosenFill = Color.White, plainFill = Color.White, chosenInk = Color.Black, plainInk = Color.White;

    protected override void OnStarted() => Show();

    /// <summary>Stores <paramref name="difficulty"/> and shows it as the choice.</summary>
    public void Choose(Difficulty difficulty)
    {
        GameSettings.Set(GameSettings.Difficulty, (int)difficulty);
        Show();
    }

    void Show()
    {
        int chosen = (int)DifficultyScaler.CurrentDifficulty();
        for (int i = 0; i < fills.Length; i++) fills[i].Color = i == chosen ? chosenFill : plainFill;
        for (int i = 0; i < labels.Length; i++) labels[i].Color = i == chosen ? chosenInk : plainInk;
    }
}

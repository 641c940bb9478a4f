using Strikepoint.Engine.Scenes;
using Strikepoint.Game.Platform;

namespace Strikepoint.Game.Flow;

/// <summary>The settings button and the privacy-policy button.</summary>
public sealed class SettingsPanel : Component
{
    public SceneObject? settingsPanel;
    /// <summary>Kept for the designers; no operation uses it.</summary>
    public SceneObject? privacyPanel;

    /// <summary>Opens the settings panel, or closes it when open.</summary>
    public void ShowSettingsPanel() => settingsPanel?.SetActive(!settingsPanel.ActiveSelf);

    public void ShowPrivacyPolicy() => AdvertBridge.For(World).ShowPrivacyPolicy();
}

using Snowyard.Engine;

namespace Snowyard.Game;

/// <summary>What <see cref="PrivacyPanel.Build"/> made, for the menu that places it.</summary>
public sealed record PrivacyPanelParts(GameObject privacyButton, GameObject scrollview, GameObject crossbt, privacypolicy Policy, Privacy_PolicyUIText Text);

namespace Snowyard.Desktop.Cli;

/// <summary>A saved-settings value given on the command line.</summary>
public readonly record struct SettingOverride(string Key, int? IntValue, string? StringValue);

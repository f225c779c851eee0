namespace TeenPatti.Desktop.Settings;

/// <summary>What the command line asked for: the settings, and whether to print help or the version instead.</summary>
public sealed record LaunchOptions(DesktopSettings Settings, bool Help, bool Version, string SettingsFile);

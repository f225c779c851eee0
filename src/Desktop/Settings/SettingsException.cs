namespace TeenPatti.Desktop.Settings;

/// <summary>A setting that could not be read; the message is the one line shown to the user.</summary>
public sealed class SettingsException(string message) : Exception(message);

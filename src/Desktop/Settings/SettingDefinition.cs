namespace TeenPatti.Desktop.Settings;

/// <summary>
/// One setting: its command-line name ("--name"), environment variable, key in the settings file, help text and
/// how a text value is applied. A flag takes no value on the command line ("--fullscreen" means true).
/// </summary>
public sealed record SettingDefinition(
    string Name,
    string ValueHint,
    string Help,
    Func<DesktopSettings, string, DesktopSettings> Apply,
    bool IsFlag = false,
    bool CommandLineOnly = false)
{
    /// <summary>"TEENPATTI_" and the name in upper snake case; null for command-line-only settings.</summary>
    public string? EnvironmentVariable => CommandLineOnly ? null : "TEENPATTI_" + Name.Replace('-', '_').ToUpperInvariant();

    /// <summary>The key in settings.json: the name in lower camel case; null for command-line-only settings.</summary>
    public string? FileKey
    {
        get
        {
            if (CommandLineOnly) return null;
            var parts = Name.Split('-');
            return parts[0] + string.Concat(parts.Skip(1).Select(p => char.ToUpperInvariant(p[0]) + p[1..]));
        }
    }
}

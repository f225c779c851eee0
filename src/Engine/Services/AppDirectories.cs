namespace TeenPatti.Engine;

/// <summary>
/// Where the client keeps its files: the XDG base directories (config, data, state) under an app folder, or all
/// three under one folder when a data directory is given (tests, demonstrations).
/// </summary>
public sealed record AppDirectories(string Config, string Data, string State)
{
    public const string AppFolder = "teenpatti";

    /// <summary>The XDG directories of the current user.</summary>
    public static AppDirectories ForUser()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback)
        {
            var v = Environment.GetEnvironmentVariable(variable);
            return Path.Combine(string.IsNullOrWhiteSpace(v) || !Path.IsPathRooted(v) ? Path.Combine(home, fallback) : v, AppFolder);
        }
        return new AppDirectories(Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_DATA_HOME", ".local/share"), Xdg("XDG_STATE_HOME", ".local/state"));
    }

    /// <summary>Everything under one folder.</summary>
    public static AppDirectories Under(string folder)
    {
        var full = Path.GetFullPath(folder);
        return new AppDirectories(Path.Combine(full, "config"), Path.Combine(full, "data"), Path.Combine(full, "state"));
    }
}

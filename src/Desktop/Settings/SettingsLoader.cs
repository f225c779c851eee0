/*
 * Turns three sources of text into one settings value. Load parses the command line and collects
 * the environment first, because either may move the directory that holds settings.json, and only
 * then reads the file. Each source becomes a list of catalogue entries paired with raw text, and
 * the lists are applied in rising priority, each entry working on the result of the one before.
 * Conflicts between settings are checked once, on the merged result.
 */
using System.Text.Json;

namespace TeenPatti.Desktop.Settings;

/// <summary>
/// Reads the settings: defaults, then settings.json in the config directory, then environment variables, then the
/// command line. The config directory is the data directory's when one is given by environment or command line,
/// otherwise the user's. Any bad value or unknown option raises <see cref="SettingsException"/>.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.json";
    /// <summary>
    /// A file of exactly 65,536 bytes is still accepted.
    /// </summary>
    private const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The help and version switches are only reported in the result, so a bad setting given beside
    /// --help still throws.
    /// </summary>
    public static LaunchOptions Load(IReadOnlyList<string> args, Func<string, string?> environment, Func<string?, string>? configDirFor = null)
    {
        configDirFor ??= dataDir => (dataDir is null ? AppDirectories.ForUser() : AppDirectories.Under(dataDir)).Config;
        var (cli, help, version) = ParseCommandLine(args);

        var env = new List<(SettingDefinition, string)>();
        // Only null counts as unset; a variable holding an empty string is collected and goes to
        // its parser.
        foreach (var d in SettingsCatalog.All)
            if (d.EnvironmentVariable is { } name && environment(name) is { } v)
                env.Add((d, v));

        // The file has no say here, since its own location depends on the answer. A data directory
        // named in settings.json still reaches the settings but does not change which file is
        // read.
        var dataDir = Last(cli, "data-dir") ?? Last(env, "data-dir");
        var dataDirFull = dataDir is null ? null : SettingValues.Folder("data-dir", dataDir);
        var file = Path.Combine(configDirFor(dataDirFull), FileName);

        var settings = new DesktopSettings();
        // Every value is parsed even if a later source replaces it, so a bad port in the file
        // fails the load although the command line gives a good one.
        foreach (var (d, v) in ReadFile(file)) settings = d.Apply(settings, v);
        foreach (var (d, v) in env) settings = d.Apply(settings, v);
        foreach (var (d, v) in cli) settings = d.Apply(settings, v);
        // Checked after merging because the settings that clash may come from different sources.
        if (settings.Conflict() is { } conflict) throw new SettingsException(conflict);
        return new LaunchOptions(settings, help, version, file);
    }

    /// <summary>
    /// The last match wins, as it does when the list is applied. With no match the default pair has
    /// a null V, which lets the caller fall through to the next source.
    /// </summary>
    private static string? Last(List<(SettingDefinition D, string V)> list, string name) =>
        list.LastOrDefault(p => p.D.Name == name).V;

    private static (List<(SettingDefinition, string)>, bool, bool) ParseCommandLine(IReadOnlyList<string> args)
    {
        var list = new List<(SettingDefinition, string)>();
        bool help = false, version = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (a is "--help" or "-h") { help = true; continue; }
            if (a is "--version") { version = true; continue; }
            // A bare "--" is refused too, as it would leave an empty name.
            if (!a.StartsWith("--", StringComparison.Ordinal) || a.Length == 2)
                throw new SettingsException($"unexpected argument '{Clip(a)}' (see --help)");
            var body = a[2..];
            string? value = null;
            // Splits at the first equals sign only, so "--data-dir=a=b" gives the value "a=b".
            // "--data-dir=" gives an empty value, not a missing one, and so does not consume the
            // next argument.
            var eq = body.IndexOf('=');
            if (eq >= 0) { value = body[(eq + 1)..]; body = body[..eq]; }
            var d = SettingsCatalog.Find(body) ?? throw new SettingsException($"unknown option '--{Clip(body)}' (see --help)");
            if (value is null)
            {
                // A bare flag leaves the next argument alone: "--host false" turns host on and
                // then fails on "false". Other options take the next argument whatever it looks
                // like, even one starting with dashes.
                if (d.IsFlag) value = "true";
                else if (i + 1 < args.Count) value = args[++i];
                else throw new SettingsException($"{d.Name}: a value ({d.ValueHint}) is missing");
            }
            if (value.Length > SettingValues.MaxLength) throw new SettingsException($"{d.Name}: the value is too long");
            list.Add((d, value));
        }
        return (list, help, version);
    }

    private static List<(SettingDefinition, string)> ReadFile(string path)
    {
        var list = new List<(SettingDefinition, string)>();
        // A missing file is normal and contributes nothing.
        if (!File.Exists(path)) return list;
        byte[] bytes;
        try
        {
            // The size is checked before the content is loaded. This exception is not one of the
            // types caught below, so its message reaches the caller unchanged.
            if (new FileInfo(path).Length > MaxFileBytes) throw new SettingsException($"{path}: larger than {MaxFileBytes / 1024} KB");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"{path}: cannot be read ({e.GetType().Name})");
        }
        JsonDocument doc;
        // Nesting deeper than 4 also raises JsonException and is reported as invalid JSON.
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 }); }
        catch (JsonException) { throw new SettingsException($"{path}: not valid JSON"); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"{path}: must hold one JSON object");
            // A key written twice yields two pairs, and the later one wins when applied.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var d = SettingsCatalog.All.FirstOrDefault(x => x.FileKey == p.Name)
                        ?? throw new SettingsException($"{path}: unknown setting '{Clip(p.Name)}'");
                // Values become text so that the file shares the parsers of the other sources; a
                // number keeps its exact spelling. Null, arrays and objects are refused.
                var text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString()!,
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => throw new SettingsException($"{path}: '{d.FileKey}' must be a text, number or true/false"),
                };
                list.Add((d, text));
            }
        }
        return list;
    }

    /// <summary>
    /// Keeps error messages short: 40 characters pass whole, 41 become the first 40 and an
    /// ellipsis.
    /// </summary>
    private static string Clip(string s) => s.Length > 40 ? s[..40] + "…" : s;

    /// <summary>The environment of this process.</summary>
    public static string? ProcessEnvironment(string name) => Environment.GetEnvironmentVariable(name);
}

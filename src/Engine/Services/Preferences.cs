namespace TeenPatti.Engine;

/// <summary>
/// The preference store: integers and texts by key; an absent key reads 0 or "". Keys named as credentials
/// live in a separate file readable by the owner only, in the data directory, never in the general preference file.
/// </summary>
public sealed class Preferences
{
    private readonly PreferenceFile _general;
    private readonly PreferenceFile _credentials;
    private readonly HashSet<string> _credentialKeys;

    public Preferences(PreferenceFile general, PreferenceFile credentials, IEnumerable<string> credentialKeys)
    {
        _general = general;
        _credentials = credentials;
        _credentialKeys = new HashSet<string>(credentialKeys, StringComparer.Ordinal);
    }

    /// <summary>The usual layout: "preferences.json" in the config directory, "credentials.json" in the data directory.</summary>
    public static Preferences InDirectories(AppDirectories dirs, ILogSink log, IEnumerable<string> credentialKeys) =>
        new(new PreferenceFile(Path.Combine(dirs.Config, "preferences.json"), log),
            new PreferenceFile(Path.Combine(dirs.Data, "credentials.json"), log),
            credentialKeys);

    /// <summary>Goes up by one on every write or delete, so a reader can keep values until they change.</summary>
    public int Version { get; private set; }

    private PreferenceFile For(string key) => _credentialKeys.Contains(key) ? _credentials : _general;

    public bool HasKey(string key) => For(key).HasKey(key);
    public int GetInt(string key) => For(key).GetInt(key);
    public string GetString(string key) => For(key).GetString(key);

    public void SetInt(string key, int value)
    {
        For(key).SetInt(key, value);
        Version++;
    }

    public void SetString(string key, string value)
    {
        For(key).SetString(key, value);
        Version++;
    }

    public void DeleteKey(string key)
    {
        For(key).DeleteKey(key);
        Version++;
    }
}

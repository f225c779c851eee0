/// <summary>
/// Exercises stored preferences through two entries: Preferences.InDirectories, which spreads keys
/// over a config and a data directory, and PreferenceFile on a single path. The tests write through
/// one instance and read through a newly built one on the same location, so what they check has
/// been through the disk. Each test works in its own temporary folder.
/// </summary>
public class PreferencesTests
{
    [Fact]
    public void ValuesPersistAndAbsentKeysReadZeroAndEmpty()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var dirs = AppDirectories.Under(dir.Path);
        var p = Preferences.InDirectories(dirs, log, PrefKeys.Credentials);
        Assert.Equal(0, p.GetInt("SOUND"));
        Assert.Equal("", p.GetString("TOKEN"));
        Assert.False(p.HasKey("SOUND"));
        p.SetInt("SOUND", 1);
        p.SetString("TOKEN", "t0k3n");
        var again = Preferences.InDirectories(dirs, log, PrefKeys.Credentials);
        Assert.Equal(1, again.GetInt("SOUND"));
        Assert.Equal("t0k3n", again.GetString("TOKEN"));
        // TOKEN is among the keys passed as credentials, so its value must stay out of the
        // ordinary preferences file.
        Assert.DoesNotContain("t0k3n", File.ReadAllText(Path.Combine(dirs.Config, "preferences.json")));
        if (!OperatingSystem.IsWindows())
        {
            var mode = File.GetUnixFileMode(Path.Combine(dirs.Data, "credentials.json"));
            // Equality, not a flag test: one extra group or other permission bit fails it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, mode);
        }
    }

    [Fact]
    public void ALeftoverTempFileAndACorruptFileAreSurvived()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var path = dir.File("prefs.json");
        var first = new PreferenceFile(path, log);
        first.SetInt("MUSIC", 0);
        // Half-written JSON beside the good file must neither be loaded nor block the next save,
        // which clears it.
        File.WriteAllText(path + ".tmp", "{\"half");
        var second = new PreferenceFile(path, log);
        Assert.Equal(0, second.GetInt("MUSIC"));
        // GetInt gives 0 for an absent key too, so only HasKey proves the stored 0 was loaded.
        Assert.True(second.HasKey("MUSIC"));
        second.SetInt("SOUND", 1);
        Assert.False(File.Exists(path + ".tmp"));

        File.WriteAllText(path, "{ not json");
        var third = new PreferenceFile(path, log);
        Assert.False(third.HasKey("SOUND"));
        Assert.Single(Directory.GetFiles(dir.Path, "prefs.json.corrupt-*"));
        Assert.True(log.Contains("moved aside"));
        third.SetInt("SOUND", 1);
        Assert.Equal(1, new PreferenceFile(path, log).GetInt("SOUND"));
    }

    [Fact]
    public void AnIntegerReadFollowsEveryChangeOfItsKey()
    {
        using var dir = new TempFolder();
        var log = new MemoryLog();
        var path = dir.File("prefs.json");
        var p = new PreferenceFile(path, log);
        p.SetInt("MY_POSITION", 3);
        Assert.Equal(3, p.GetInt("MY_POSITION"));
        // The key was just read as 3; once it holds text, even "3", an integer read must return
        // the fallback 7.
        p.SetString("MY_POSITION", "3");
        Assert.Equal(7, p.GetInt("MY_POSITION", 7));
        p.SetInt("MY_POSITION", -2);
        Assert.Equal(-2, new PreferenceFile(path, log).GetInt("MY_POSITION"));
        p.DeleteKey("MY_POSITION");
        Assert.Equal(0, p.GetInt("MY_POSITION"));
        File.WriteAllText(path, "{\"SOUND\": 1, \"BIG\": 3000000000, \"HALF\": 1.5}");
        var read = new PreferenceFile(path, log);
        Assert.Equal(1, read.GetInt("SOUND"));
        // 3000000000 exceeds the int maximum of 2147483647 and 1.5 is not whole, so both give the
        // fallback.
        Assert.Equal(-1, read.GetInt("BIG", -1));
        Assert.Equal(-1, read.GetInt("HALF", -1));
    }
}

/// <summary>
/// Checks on Unix that what the client writes is open to its owner alone: mode 700 for folders and
/// 600 for files. The first test lets the log, the preferences and the device id create their own
/// files and then walks the whole tree, while the second starts from a log that already exists with
/// wider permissions. Both return at once on Windows, which has no Unix file modes.
/// </summary>
public class PrivateFilesTests
{
    [Fact]
    public void TheClientsFoldersAndFilesAreItsUsersAloneFromTheStart()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var dirs = AppDirectories.Under(Path.Combine(dir.Path, "nested"));
        var log = new FileLog(Path.Combine(dirs.State, "teenpatti.log"));
        log.Write("a debug line");
        Preferences.InDirectories(dirs, log, PrefKeys.Credentials).SetString("TOKEN", "t0k3n");
        _ = new DeviceFacts(dirs, "1.0").DeviceId;

        var folders = Directory.GetDirectories(dir.Path, "*", SearchOption.AllDirectories);
        var files = Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories);
        // The loops below would pass on an empty list, so these two checks prove that files were
        // really written.
        Assert.Contains(files, f => f.EndsWith("teenpatti.log", StringComparison.Ordinal));
        Assert.Contains(files, f => f.EndsWith("device-id", StringComparison.Ordinal));
        foreach (var folder in folders)
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        foreach (var file in files)
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void ALogLeftReadableByAnEarlierVersionIsTightened()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = dir.File("teenpatti.log");
        File.WriteAllText(path, "old line\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        new FileLog(path).Write("new line");

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // Two lines mean that the old content was kept and the new line appended.
        Assert.Equal(2, File.ReadAllLines(path).Length);
    }
}

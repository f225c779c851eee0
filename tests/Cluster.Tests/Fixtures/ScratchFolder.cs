namespace TeenPatti.Cluster.Tests.Fixtures;

/// <summary>
/// A fresh folder under the system temp folder (mode 0700), deleted on dispose. When the tests run as root it is
/// handed to "nobody", so the unprivileged programs started in it can write there.
/// </summary>
internal sealed class ScratchFolder : IDisposable
{
    private ScratchFolder(string path) => Path = path;

    public string Path { get; }

    public static async Task<ScratchFolder> CreateAsync(string prefix)
    {
        // As root, under /tmp itself: "nobody" must be able to reach the folder, which a private TMPDIR may not allow.
        var root = ExternalProgram.RunningAsRoot ? "/tmp" : System.IO.Path.GetTempPath();
        var path = System.IO.Path.Combine(root, $"tp-{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (ExternalProgram.RunningAsRoot)
            await ExternalProgram.RunAsync("chown", [$"{ExternalProgram.NobodyId}:{ExternalProgram.NobodyId}", path], unprivileged: false);
        return new ScratchFolder(path);
    }

    public string Sub(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

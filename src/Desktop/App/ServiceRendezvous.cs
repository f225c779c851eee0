using System.Text.Json;
using TeenPatti.Engine;

namespace TeenPatti.Desktop.App;

/// <summary>
/// The meeting point of the copies of the game on one machine, in the data directory. The copy that runs the
/// services holds an exclusive lock on "services.lock" for as long as it runs them and writes their addresses and
/// application key to "services.json" (owner-only). The lock, not the file, says whether an owner is alive: the
/// system drops it when the owner's process ends, however it ends, so a file left by a crashed run is recognised
/// as stale by the next copy, which takes the lock and replaces it.
/// </summary>
public sealed class ServiceRendezvous : IDisposable
{
    public const string FileName = "services.json";
    public const string LockName = "services.lock";
    private const int MaxFileBytes = 16 * 1024;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string _folder;
    private FileStream? _lock;

    private ServiceRendezvous(string folder, FileStream held)
    {
        _folder = folder;
        _lock = held;
    }

    public string FilePath => Path.Combine(_folder, FileName);

    /// <summary>Takes the lock, removing a stale file; null while another live copy holds it.</summary>
    public static ServiceRendezvous? TryClaim(string folder)
    {
        var held = TryLock(folder);
        if (held is null) return null;
        File.Delete(Path.Combine(folder, FileName));
        return new ServiceRendezvous(folder, held);
    }

    /// <summary>True while some copy holds the lock of <paramref name="folder"/>.</summary>
    public static bool OwnerAlive(string folder)
    {
        using var probe = TryLock(folder);
        return probe is null;
    }

    /// <summary>The entry in <paramref name="folder"/>, or null when there is none or it cannot be read.</summary>
    public static RendezvousEntry? Read(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxFileBytes) return null;
            var entry = JsonSerializer.Deserialize<RendezvousEntry>(File.ReadAllText(path));
            return entry is { IsComplete: true } ? entry : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the entry: to an owner-only file beside it first, then moved into place in one step.</summary>
    public void Publish(RendezvousEntry entry)
    {
        var temp = FilePath + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        File.Delete(temp);
        using (var f = new FileStream(temp, options)) JsonSerializer.Serialize(f, entry);
        File.Move(temp, FilePath, overwrite: true);
    }

    /// <summary>Removes the entry and lets go of the lock.</summary>
    public void Dispose()
    {
        if (_lock is null) return;
        try { File.Delete(FilePath); } catch (IOException) { }
        _lock.Dispose();
        _lock = null;
    }

    private static FileStream? TryLock(string folder)
    {
        PrivateFiles.CreateFolder(folder);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            return new FileStream(Path.Combine(folder, LockName), options);
        }
        catch (IOException)
        {
            return null;
        }
    }
}

using System.Security.Cryptography;
using TeenPatti.Server.Accounts;

namespace TeenPatti.Server.Realtime;

/// <summary>
/// The server key of a standalone service, kept in its data directory in a file only the owner may read or
/// write. Made on first use.
/// </summary>
public static class RealtimeServerKeyFile
{
    public const string FileName = "realtime-server.key";

    /// <summary>Reads the key from <paramref name="dataDirectory"/>, or makes, stores and returns a new one.</summary>
    public static string LoadOrCreate(string dataDirectory)
    {
        OwnerOnlyFiles.CreateFolder(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path))
        {
            var existing = File.ReadAllText(path).Trim();
            if (existing.Length >= 32) return existing;
        }
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(path, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(key);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return key;
    }
}

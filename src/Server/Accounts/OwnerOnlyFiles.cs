namespace TeenPatti.Server.Accounts;

/// <summary>
/// Folders and files of the services that only their owner may read (accounts, password and token hashes): created
/// so from the start, so there is no moment when another user could open them. No-ops on Windows, whose per-user
/// folders are private already.
/// </summary>
public static class OwnerOnlyFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder, and any missing parents, as 0700. An existing folder is left as it is.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        // Only the last folder would get the mode from one call; create the missing parents one by one.
        var full = Path.GetFullPath(path);
        var parent = Path.GetDirectoryName(full);
        if (parent is not null && !Directory.Exists(parent))
            CreateFolder(parent);
        Directory.CreateDirectory(full, FolderMode);
    }

    /// <summary>Creates the file empty as 0600 when missing, and makes an existing one 0600.</summary>
    public static void CreateFile(string path)
    {
        if (OperatingSystem.IsWindows())
            return;
        using (new FileStream(path, new FileStreamOptions
               {
                   Mode = System.IO.FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.ReadWrite, UnixCreateMode = FileMode,
               }))
        {
        }
        File.SetUnixFileMode(path, FileMode);
    }

    /// <summary>Makes the file 0600 if it exists (a file an earlier version may have left readable).</summary>
    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path))
            File.SetUnixFileMode(path, FileMode);
    }
}

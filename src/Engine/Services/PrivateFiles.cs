namespace TeenPatti.Engine;

/// <summary>
/// The client's own folders and files (preferences with the token, the device id, the debug log) are its user's
/// alone: folders 0700 and files 0600 from the moment they exist. Windows keeps per-user folders private already.
/// </summary>
public static class PrivateFiles
{
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>The mode a new file of ours is created with (read and write by its owner).</summary>
    public const UnixFileMode FileModeOwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder and any missing parents as 0700; existing folders are left as they are.</summary>
    public static void CreateFolder(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows() || Directory.Exists(full))
        {
            Directory.CreateDirectory(full);
            return;
        }
        // One call would give only the last folder the mode; create the missing parents one by one.
        var parent = Path.GetDirectoryName(full);
        if (parent is not null)
            CreateFolder(parent);
        Directory.CreateDirectory(full, FolderMode);
    }

    /// <summary>Options that create a missing file as 0600.</summary>
    public static FileStreamOptions Create(FileMode mode, FileAccess access, FileShare share)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileModeOwnerOnly;
        return options;
    }

    /// <summary>Makes an existing file 0600 (one an earlier version may have left readable to others).</summary>
    public static void Restrict(string path)
    {
        if (!OperatingSystem.IsWindows() && File.Exists(path)) File.SetUnixFileMode(path, FileModeOwnerOnly);
    }
}

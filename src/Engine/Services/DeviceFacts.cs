/*
 * Answers questions about the machine the client runs on. The constructor settles the platform and
 * the installation id once, reading the id from the config folder or making and storing a new one.
 * Reachability is asked of the system on demand, and the answer is reused for five seconds.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace TeenPatti.Engine;

/// <summary>The real device: its platform, an installation id kept in the config directory, cached reachability.</summary>
public sealed class DeviceFacts : IDeviceFacts
{
    private static readonly TimeSpan ReachabilityTtl = TimeSpan.FromSeconds(5);
    private readonly Stopwatch _sinceCheck = new();
    private bool _reachable = true;

    public DeviceFacts(AppDirectories dirs, string appVersion)
    {
        AppVersion = appVersion;
        DeviceId = LoadOrMakeId(Path.Combine(dirs.Config, "device-id"));
        Platform = OperatingSystem.IsLinux() ? PlatformKind.Linux
            : OperatingSystem.IsWindows() ? PlatformKind.Windows
            : OperatingSystem.IsMacOS() ? PlatformKind.MacOS
            : OperatingSystem.IsAndroid() ? PlatformKind.Android
            : OperatingSystem.IsIOS() ? PlatformKind.IPhone
            : PlatformKind.Other;
    }

    public PlatformKind Platform { get; }
    public string DeviceId { get; }
    public string AppVersion { get; }

    public bool IsNetworkReachable
    {
        get
        {
            // The stopwatch is not running before the first query, so that one always asks the
            // system, whatever the initial value of the field.
            if (!_sinceCheck.IsRunning || _sinceCheck.Elapsed > ReachabilityTtl)
            {
                // A failed query counts as reachable, and the restart below keeps that answer for
                // the full interval too.
                try { _reachable = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { _reachable = true; }
                _sinceCheck.Restart();
            }
            return _reachable;
        }
    }

    public void Vibrate() { }

    private static string LoadOrMakeId(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var kept = File.ReadAllText(path).Trim();
                // Only 1 to 64 characters after trimming are accepted; an empty or longer file is
                // overwritten with a new id.
                if (kept.Length is > 0 and <= 64) return kept;
            }
            var id = Guid.NewGuid().ToString("N");
            PrivateFiles.CreateFolder(Path.GetDirectoryName(path)!);
            using (var writer = new StreamWriter(new FileStream(path, PrivateFiles.Create(FileMode.Create, FileAccess.Write, FileShare.None))))
                writer.Write(id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id could not be read or stored, so this one lasts only as long as this object.
            return Guid.NewGuid().ToString("N");
        }
    }
}

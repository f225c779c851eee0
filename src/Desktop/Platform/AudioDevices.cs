namespace TeenPatti.Desktop.Platform;

/// <summary>
/// Whether opening an audio device is worth trying. On Linux without a sound card and without a sound server the
/// audio libraries only print pages of errors before failing, so the game does not try there.
/// </summary>
public static class AudioDevices
{
    public const string SilentNotice = "No audio device: the game is silent";

    public static bool MayExist() => !OperatingSystem.IsLinux() || MayExistOnLinux(
        File.Exists("/proc/asound/cards") ? SafeRead("/proc/asound/cards") : null,
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
        Environment.GetEnvironmentVariable("PULSE_SERVER"));

    /// <summary>
    /// A sound card is listed in <paramref name="cards"/> (the text of /proc/asound/cards), or a sound server is
    /// named or has its socket in the runtime directory.
    /// </summary>
    public static bool MayExistOnLinux(string? cards, string? runtimeDir, string? pulseServer)
    {
        if (!string.IsNullOrWhiteSpace(pulseServer)) return true;
        if (cards is not null && cards.Trim().Length > 0 && !cards.Contains("no soundcards", StringComparison.OrdinalIgnoreCase)) return true;
        if (string.IsNullOrEmpty(runtimeDir)) return false;
        return File.Exists(Path.Combine(runtimeDir, "pulse", "native")) || File.Exists(Path.Combine(runtimeDir, "pipewire-0"));
    }

    private static string? SafeRead(string path)
    {
        try { return File.ReadAllText(path); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}

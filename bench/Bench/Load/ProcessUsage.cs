using System.Globalization;
using System.Runtime.InteropServices;

/// <summary>One process's CPU time, resident memory and open files, read from /proc.</summary>
public readonly record struct ProcessUsage(double CpuSeconds, double ResidentMb, int OpenFiles)
{
    private static readonly double TicksPerSecond = ClockTicks();

    /// <summary>The figures of process <paramref name="pid"/>; null once it is gone.</summary>
    public static ProcessUsage? Read(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // the command name is in parentheses and may hold spaces: count fields after the last ')'
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            var rss = 0.0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    rss = long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
            var files = Directory.GetFiles($"/proc/{pid}/fd").Length;
            return new ProcessUsage(ticks / TicksPerSecond, rss, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>
    /// The figures of process <paramref name="pid"/> and its children summed (PostgreSQL's backends), memory as the
    /// proportional set (shared buffers shared out, not counted once per backend); null once it is gone.
    /// </summary>
    public static ProcessUsage? ReadTree(int pid)
    {
        if (Read(pid) is not { } total) return null;
        total = total with { ResidentMb = Proportional(pid) ?? total.ResidentMb };
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var child) || child == pid) continue;
            try
            {
                var stat = File.ReadAllText(dir + "/stat");
                var parent = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
                if (parent == pid && Read(child) is { } c)
                    total = new ProcessUsage(total.CpuSeconds + c.CpuSeconds, total.ResidentMb + (Proportional(child) ?? c.ResidentMb), total.OpenFiles + c.OpenFiles);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        return total;
    }

    private static double? Proportional(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
                if (line.StartsWith("Pss:", StringComparison.Ordinal))
                    return long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        return null;
    }

    /// <summary>The open-file limit (soft) of process <paramref name="pid"/>.</summary>
    public static long OpenFileLimit(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/limits"))
            if (line.StartsWith("Max open files", StringComparison.Ordinal))
                return long.Parse(line["Max open files".Length..].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries)[0], CultureInfo.InvariantCulture);
        return -1;
    }

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    private static double ClockTicks()
    {
        const int scClkTck = 2;
        try { var t = SysConf(scClkTck); return t > 0 ? t : 100; }
        catch (DllNotFoundException) { return 100; }
    }
}

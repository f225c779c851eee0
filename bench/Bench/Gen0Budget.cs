using System.Diagnostics;

/// <summary>
/// Runs a benchmark again in a process of its own whose first generation may grow to 64 MB before it is collected.
/// Where the clients and the service share the bench's one process, a collection stops both for about a millisecond
/// here whatever its size; at the default budget one comes every 15 ms or so, and those pauses, not the service,
/// set the p99. The budget is the process's, so a benchmark's baseline and the service run under the same one.
/// </summary>
public static class Gen0Budget
{
    /// <summary>The runtime's setting of the first generation's budget, read only when the process starts.</summary>
    private const string Setting = "DOTNET_GCgen0size";

    /// <summary>True in the process started by <see cref="RunInChild"/>.</summary>
    public static bool IsSet => Environment.GetEnvironmentVariable(Setting) is not null;

    /// <summary>Runs benchmark <paramref name="name"/> with <paramref name="args"/> in a child under the budget; its measures come back into <paramref name="report"/>.</summary>
    public static int RunInChild(string name, string[] args, BenchReport report)
    {
        var (file, prefix) = ChildProcess.Self();
        var start = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in prefix)
            start.ArgumentList.Add(a);
        start.ArgumentList.Add(name);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.ArgumentList.Add(AllBenchmarks.EmitMeasures);
        start.Environment[Setting] = "0x4000000";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the benchmark could not be started");
        while (child.StandardOutput.ReadLine() is { } line)
            if (!report.TryReadRaw(line))
                Console.WriteLine(line);
        child.WaitForExit();
        return child.ExitCode;
    }
}

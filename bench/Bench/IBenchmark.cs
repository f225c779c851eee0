/// <summary>A benchmark command: one class per command, found by name at start-up.</summary>
public interface IBenchmark
{
    /// <summary>The word typed after the command to run this benchmark.</summary>
    string Name { get; }

    /// <summary>One line telling what is measured.</summary>
    string Description { get; }

    /// <summary>The measures (names of <see cref="BenchGoal.All"/>) this benchmark records.</summary>
    IReadOnlyList<string> Measures { get; }

    /// <summary>The arguments of a short run for <c>all --quick</c>; null leaves the benchmark out of <c>all</c>.</summary>
    string[]? QuickArguments { get; }

    /// <summary>Runs the benchmark with the remaining arguments, prints its table, records its measures, and returns the exit code.</summary>
    int Run(string[] args, BenchReport report);
}

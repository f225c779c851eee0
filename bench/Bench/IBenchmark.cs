/// <summary>A benchmark command: one class per command, found by name at start-up.</summary>
public interface IBenchmark
{
    /// <summary>The word typed after the command to run this benchmark.</summary>
    string Name { get; }

    /// <summary>One line telling what is measured.</summary>
    string Description { get; }

    /// <summary>Runs the benchmark with the remaining arguments and returns the exit code.</summary>
    int Run(string[] args);
}

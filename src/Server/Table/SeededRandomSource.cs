namespace TeenPatti.Server.Table;

/// <summary>A repeatable generator for tests and benchmarks; never used for live tables.</summary>
public sealed class SeededRandomSource(int seed) : IRandomSource
{
    private readonly Random _random = new(seed);

    public int Next(int maxExclusive) => _random.Next(maxExclusive);
}

namespace TeenPatti.Server.Table;

/// <summary>Uniform random integers for shuffling; the live server uses the system's cryptographic generator.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in [0, <paramref name="maxExclusive"/>).</summary>
    int Next(int maxExclusive);
}

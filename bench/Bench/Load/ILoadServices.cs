/// <summary>The services a crowd plays against: one process, or a cluster of them.</summary>
public interface ILoadServices : IDisposable
{
    /// <summary>Every process to measure (PostgreSQL with its backends), by name.</summary>
    IReadOnlyList<(string Name, int Pid)> Measured { get; }

    string TableServerName { get; }

    /// <summary>Where generator <paramref name="generator"/> signs its players up and connects them.</summary>
    (string AccountUrl, string RealtimeAddress, int RealtimePort) EndpointFor(int generator);

    /// <summary>The first service process that exited, with its last lines; null while all run.</summary>
    string? Exited { get; }
}

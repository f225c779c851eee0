namespace TeenPatti.Desktop.App;

/// <summary>
/// In a copy that uses another copy's services: looks at the rendezvous about once a second, from the main loop,
/// and says once, when the owner is closing or gone, that its tables have stopped.
/// </summary>
public sealed class SharedServicesWatch(string folder, Action<string> announce)
{
    public const string GoneMessage = "The first copy of the game has closed, and its tables with it. Start the game again to play on.";
    private const double Interval = 1.0;
    private double _sinceLook;

    public bool Announced { get; private set; }

    public void Step(double seconds)
    {
        if (Announced) return;
        _sinceLook += seconds;
        if (_sinceLook < Interval) return;
        _sinceLook = 0;
        if (ServiceRendezvous.Read(folder) is { Closing: false } && ServiceRendezvous.OwnerAlive(folder)) return;
        Announced = true;
        announce(GoneMessage);
    }
}

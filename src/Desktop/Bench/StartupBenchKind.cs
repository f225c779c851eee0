namespace TeenPatti.Desktop.Bench;

/// <summary>What a start-up measuring run opens before it prints its time and exits.</summary>
public enum StartupBenchKind
{
    None,

    /// <summary>The game: services, window, fonts and art, up to the first drawn frame of the first screen.</summary>
    App,

    /// <summary>A bare window and one cleared frame: what any windowed program pays.</summary>
    Bare,
}

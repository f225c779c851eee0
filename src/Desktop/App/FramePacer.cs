using System.Diagnostics;

namespace TeenPatti.Desktop.App;

/// <summary>
/// The main loop's clock: the real time since the previous turn of the loop (so the engine's fixed steps follow the
/// wall clock however often frames are drawn), and a wait until the next turn. The loop turns at the frame rate;
/// a turn that draws nothing costs only input polling and a tick.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly double _period;
    private double _last;
    private double _turnStarted;

    public FramePacer(double framesPerSecond) => _period = 1.0 / framesPerSecond;

    /// <summary>Seconds of real time since the previous call (the first call counts from construction).</summary>
    public double Elapsed()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var elapsed = now - _last;
        _last = now;
        _turnStarted = now;
        return elapsed;
    }

    /// <summary>Sleeps out the rest of this turn's period.</summary>
    public void WaitForNextTurn()
    {
        var left = _turnStarted + _period - _clock.Elapsed.TotalSeconds;
        if (left > 0.0005) Thread.Sleep(TimeSpan.FromSeconds(left));
    }
}

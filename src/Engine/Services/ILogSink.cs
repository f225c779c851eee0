namespace TeenPatti.Engine;

/// <summary>Where debug lines go. Lines never hold passwords or tokens.</summary>
public interface ILogSink
{
    void Write(string line);

    /// <summary>False when lines are dropped (a log set above debug level), so a caller can skip building them.</summary>
    bool WritesDebug => true;
}

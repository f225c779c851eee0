namespace TeenPatti.Engine;

/// <summary>Where debug lines go. Lines never hold passwords or tokens.</summary>
public interface ILogSink
{
    void Write(string line);
}

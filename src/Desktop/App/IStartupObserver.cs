namespace TeenPatti.Desktop.App;

/// <summary>
/// Told the moments of one start of the app as they happen (a start-up measuring run times them); the main loop
/// ends once <see cref="Finished"/> turns true.
/// </summary>
public interface IStartupObserver
{
    void WindowOpened(GameWindow window);

    /// <summary>A screen was drawn for the first time; the first call is the app's first frame.</summary>
    void ScreenDrawn(string screen);

    void ServicesUp();

    bool Finished { get; }
}

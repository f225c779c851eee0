using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Settings;

/// <summary>One hidden window for every drawing test of the run (opened on first use, closed at the end).</summary>
public static class WindowFixture
{
    private static GameWindow? s_window;

    public static GameWindow Window => s_window ??= GameWindow.Open(1280, 720, false, hidden: true, LogLevel.Warning, targetFps: 0);
}

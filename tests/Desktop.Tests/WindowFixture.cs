using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using TeenPatti.Desktop.App;
using TeenPatti.Desktop.Settings;

/// <summary>
/// One hidden window for every drawing test of the run, opened on first use and closed at the end. Its GL context
/// belongs to the thread that made it, and xUnit may run a test on any thread (after an async test, the next one
/// often lands on another), so every test's drawing runs on the window's own thread.
/// </summary>
public static class WindowFixture
{
    private static readonly BlockingCollection<Action> Work = [];
    private static readonly Lazy<Thread> WindowThread = new(StartThread);
    private static GameWindow? s_window;

    /// <summary>Runs <paramref name="body"/> with the window on the window's thread; its failure is rethrown here.</summary>
    public static void Run(Action<GameWindow> body)
    {
        _ = WindowThread.Value;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try
            {
                body(s_window ??= GameWindow.Open(1280, 720, false, hidden: true, LogLevel.Warning, targetFps: 0));
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    private static Thread StartThread()
    {
        var thread = new Thread(() =>
        {
            foreach (var work in Work.GetConsumingEnumerable()) work();
        }) { IsBackground = true, Name = "test window" };
        thread.Start();
        return thread;
    }
}

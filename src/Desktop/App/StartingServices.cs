using TeenPatti.Desktop.Platform;
using TeenPatti.Desktop.Settings;

namespace TeenPatti.Desktop.App;

/// <summary>
/// The services while they come up on a thread of their own beside the first screens. The main loop asks each
/// turn whether they are up; at the end the ones this copy started are stopped, waiting for a start still under
/// way (told to give up waiting for another copy) so that nothing is left running.
/// </summary>
public sealed class StartingServices : IDisposable
{
    private readonly Task<LaunchedServices> _task;
    private readonly CancellationTokenSource _giveUp = new();
    private readonly DesktopLog _log;
    private bool _disposed;

    public StartingServices(DesktopSettings settings, AppDirectories dirs, DesktopLog log)
    {
        _log = log;
        var giveUp = _giveUp.Token;
        _task = Task.Run(() => Launch(settings, dirs, log, giveUp), giveUp);
    }

    /// <summary>True once the start has ended, well or not.</summary>
    public bool Ended => _task.IsCompleted;

    /// <summary>
    /// The launched services once the start has ended well; null while it runs. A start that failed throws what it
    /// failed with.
    /// </summary>
    public LaunchedServices? Launched => _task.IsCompleted ? _task.GetAwaiter().GetResult() : null;

    /// <summary>Whether a failure of the start is one that is told in one line rather than as a fault.</summary>
    public static bool IsStartFailure(Exception e) =>
        e is IOException or InvalidOperationException or TimeoutException or System.Net.Sockets.SocketException
            or UnauthorizedAccessException or System.Data.Common.DbException or OperationCanceledException;

    private static LaunchedServices Launch(DesktopSettings settings, AppDirectories dirs, DesktopLog log, CancellationToken giveUp)
    {
        var launched = ServiceLauncher.Start(settings, dirs, log, giveUp);
        // A joined host is asked once, here off the window's thread, whether it shows the pinned certificate.
        if (settings.Join is { } join && launched.Pin is { } pin && PinnedProbe.Refusal(join.Address, join.Port, pin) is { } refusal)
            return launched with { Refusal = refusal };
        return launched;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _giveUp.Cancel();
        try
        {
            _task.GetAwaiter().GetResult().Running?.Dispose();
        }
        catch (Exception e) when (IsStartFailure(e))
        {
            if (e is not OperationCanceledException) _log.Debug("the services' start had failed: " + e.Message);
        }
        _giveUp.Dispose();
    }
}

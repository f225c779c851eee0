using System.Runtime.InteropServices;

namespace TeenPatti.Desktop.App;

/// <summary>
/// Ctrl+C (SIGINT) and SIGTERM ask the game to close, as closing its window does: the signal is taken (the process
/// is not killed) and <see cref="Requested"/> turns true for the main loop to see.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                context.Cancel = true;
                _requested = true;
            }));
        }
    }

    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Glimmerdale.Engine.Core;

namespace Glimmerdale;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) ask the game to close the way closing its window does, so that it saves and stops
/// its services before it exits. A further signal while it is closing ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    /// <summary>
    /// A Ctrl+C reaches every process of the terminal's group (the launcher under Xvfb too, which passes it on),
    /// and a logout signals each process of the session: signals this close together are one request.
    /// </summary>
    public static readonly TimeSpan SameRequest = TimeSpan.FromMilliseconds(300);

    private readonly Action _close;
    private readonly PosixSignalRegistration[] _registrations;
    private long _firstAt;

    public QuitSignals(Action close)
    {
        _close = close;
        _registrations = [PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle), PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle)];
    }

    /// <summary>True once a signal has asked the game to close.</summary>
    public bool Requested => Interlocked.Read(ref _firstAt) != 0;

    private void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        var now = Stopwatch.GetTimestamp();
        var first = Interlocked.CompareExchange(ref _firstAt, now, 0);
        if (first == 0)
        {
            Log.Info($"{context.Signal}: saving and closing");
            _close();
            return;
        }
        if (Stopwatch.GetElapsedTime(first, now) < SameRequest) return;
        Log.Warning($"{context.Signal} again: closing at once, without waiting for the saves");
        Environment.Exit(128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15));
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}

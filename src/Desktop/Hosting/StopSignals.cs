using System;
using System.Runtime.InteropServices;

namespace Tami.Desktop.Hosting;

/// <summary>
/// A request from outside to stop (SIGTERM from a session ending or a script, SIGINT from a
/// terminal, SIGHUP from a closed terminal) ends the game the way its own quit does: the frame
/// loop sees <see cref="Received"/> and leaves, so the sound falls to silence and the card plays
/// out, the files close and the log says how the run went, instead of the runtime ending the
/// process under them. A second request ends the process at once, for a game that no longer answers.
/// </summary>
internal sealed class StopSignals : IDisposable
{
    private static volatile bool _received;
    private readonly PosixSignalRegistration[] _registrations;

    private StopSignals(PosixSignalRegistration[] registrations) => _registrations = registrations;

    /// <summary>Whether a stop was asked for since <see cref="Listen"/>.</summary>
    public static bool Received => _received;

    /// <summary>Starts listening; the signals' usual handling (the process ends) returns on dispose.</summary>
    public static StopSignals Listen()
    {
        _received = false;
        try
        {
            return new StopSignals(
            [
                PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
                PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
            ]);
        }
        catch (PlatformNotSupportedException)
        {
            return new StopSignals([]);
        }
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in _registrations)
        {
            registration.Dispose();
        }
    }

    // On a thread of the runtime's: only the flag is set; the main thread does the stopping.
    private static void OnSignal(PosixSignalContext context)
    {
        if (_received)
        {
            return;
        }
        _received = true;
        context.Cancel = true;
    }
}

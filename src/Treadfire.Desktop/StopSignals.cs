using System.Runtime.InteropServices;
using Treadfire.Engine.Core;

namespace Treadfire.Desktop;

/// Ctrl+C (SIGINT), a polite kill (SIGTERM) and a closed terminal (SIGHUP) ask the game to quit at the
/// end of the frame, so the run ends as if the player had quit: profile saved, dump written. Program
/// installs it around the frame loop.
internal static class StopSignals
{
    public static IDisposable Install(Runtime runtime)
    {
        var registrations = new List<PosixSignalRegistration>();
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;   // do not die at once: finish the frame, save, dump
            runtime.Quit();
        }
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, Stop));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGTERM or SIGHUP; Ctrl+C still comes through SIGINT.
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> list) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in list) r.Dispose();
            list.Clear();
        }
    }
}

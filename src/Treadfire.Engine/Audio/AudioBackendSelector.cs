using Treadfire.Engine.Core;

namespace Treadfire.Engine.Audio;

/// Picks the backend a host plays through: the device's own when it opens and says it is ready,
/// otherwise the silent one, with one log line saying why. Opening a device can fail in many ways
/// (no sound card, no driver library, a server that does not answer); none of them may stop the game.
public static class AudioBackendSelector
{
    /// <paramref name="openDevice"/> opens the device and returns whether it is ready;
    /// <paramref name="createBackend"/> is only called when it is.
    public static IAudioBackend OpenOrSilent(Func<bool> openDevice, Func<IAudioBackend> createBackend, Log log)
    {
        try
        {
            if (!openDevice())
            {
                log.Warn("audio: no sound device is ready; the game runs silent");
                return new SilentAudioBackend();
            }
            return createBackend();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException)
        {
            log.Warn($"audio: the sound device could not be opened ({ex.Message}); the game runs silent");
            return new SilentAudioBackend();
        }
    }
}

using Treadfire.Engine.Audio;

namespace Treadfire.Game.Sounds;

/// A clip that a scene was shown without (the sound bank was still making it): its owner asks for
/// it each frame, and on the frame it has arrived it goes on the source, and the owner starts the
/// source when it should be playing by then. <see cref="SoundBank.ClipNowOrLater"/> makes them.
public sealed class LateClip(Func<AudioClip?> made)
{
    /// True once, on the frame the clip was put on <paramref name="source"/>.
    public bool TryDeliver(AudioSource source)
    {
        if (made() is not { } clip) return false;
        source.clip = clip;
        return true;
    }
}

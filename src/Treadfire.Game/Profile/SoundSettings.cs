using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Storage;

namespace Treadfire.Game.Profile;

/// The player's sound and music switches, as the profile holds them (<see cref="ProfileKeys.SoundEnabled"/>,
/// <see cref="ProfileKeys.MusicEnabled"/>; both on unless set to something other than 1). Everything that makes a noise in a
/// battle asks here, and asks at the moment it plays, so a change in the options is heard at once.
public static class SoundSettings
{
    public static bool EffectsOn(KeyStore store) => ProfileKeys.SoundEnabled.IsOne(store);

    public static bool MusicOn(KeyStore store) => ProfileKeys.MusicEnabled.IsOne(store);

    /// Plays the source once when sound effects are on; a missing source is skipped.
    public static void PlayEffect(KeyStore store, AudioSource? source)
    {
        if (source is not null && EffectsOn(store)) source.Play();
    }

    /// Plays one of the clips, picked at random, on the source when sound effects are on. The draw is
    /// made only when something will be heard, so a silent game leaves the random sequence untouched.
    public static void PlayRandom(KeyStore store, AudioSource? source, AudioClip[] clips, GameRandom random)
    {
        if (source is null || clips.Length == 0 || !EffectsOn(store)) return;
        source.clip = clips[random.Range(0, clips.Length)];
        source.Play();
    }
}

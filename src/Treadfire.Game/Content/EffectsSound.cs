using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Content;

/// Plays an effect's own sound once, before its first frame, when sound effects are switched on at
/// that moment. Effect templates use it instead of playing on awake, which would ignore the setting.
public sealed class EffectsSound : Behaviour
{
    protected override void Start()
    {
        SoundSettings.PlayEffect(Store, GetComponent<AudioSource>());
    }
}

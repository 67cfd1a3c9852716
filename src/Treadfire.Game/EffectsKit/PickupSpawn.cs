using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Profile;

namespace Treadfire.Game.EffectsKit;

/// Leaves an effect where something touches it, with a sound: the lab's crates puff dust where they
/// land or are struck.
public sealed class PickupSpawn : Behaviour
{
    // Tuning, set by the template.
    public Template? pickupFX;
    public AudioSource? audio;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (pickupFX is not null && collision.ContactCount > 0)
            Scene.Instantiate(pickupFX, collision.GetContact(0).Point, Transform.Rotation);
        SoundSettings.PlayEffect(Store, audio);
    }
}

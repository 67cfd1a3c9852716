using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Battlefield;

/// A prop that shells, beams and blasts knock to pieces: a crate, say. It loses hit points through
/// <see cref="AddDamage"/> (called by the damage dispatch for anything tagged "Breakable", whoever fired)
/// and, when they run out, vanishes into its break effect with a splintering sound.
public sealed class BreakableObject : Behaviour, IDamageable
{
    // Tuning, set by the prop template.
    public float hp = 5f;
    public Template? explosionPrefab;
    public AudioClip[] explosionSounds = [];

    /// True once the prop has started breaking.
    public bool IsBroken { get; private set; }

    /// Props take hits from both sides.
    public Side Side => Side.Neutral;

    public void AddDamage(float damage)
    {
        // A prop already below zero is rubble; one left at exactly zero still takes the next blow.
        if (hp < 0f) return;
        hp -= damage;
        if (hp <= 0f) StartBreak();
    }

    private void StartBreak()
    {
        // A prop left at exactly 0 can be hit once more; it still breaks only once.
        if (IsBroken) return;
        IsBroken = true;

        var renderer = GetComponent<MeshRenderer>();
        if (renderer is not null) renderer.Enabled = false;
        var collider = GetComponent<Collider>();
        if (collider is not null) collider.Enabled = false;

        SoundSettings.PlayRandom(Store, GetComponent<AudioSource>(), explosionSounds, Random);

        if (explosionPrefab is not null)
        {
            var effect = Scene.Instantiate(explosionPrefab, Transform.Position, System.Numerics.Quaternion.Identity);
            Scene.Destroy(effect, 3f);
        }

        // The entity stays a second so its sound can play out.
        Scene.Destroy(Entity, 1f);
    }
}

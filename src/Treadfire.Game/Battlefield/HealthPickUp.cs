using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Tweens;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Battlefield;

/// A repair kit: its picture spins in place until the player's tank drives into its trigger volume, then
/// it repairs the tank, leaves its pick-up sparkle (with its sound) and is gone for good. Level files
/// place kits and the Survival bonus creates them after a cleared wave; nothing calls it, it acts on its
/// trigger. Only the picture turns: a turning trigger volume would be moved in the physics world every
/// frame, which costs the broadphase work for every kit lying about.
public sealed class HealthPickUp : Behaviour
{
    /// Seconds of one full turn of the spin.
    public const float SpinPeriod = 3f;

    // Tuning, set by the kit template.
    public float hpAmount = 50f;
    public Template? pickUpEffectPrefab;

    /// What spins: the kit's visible parts, a child of the kit (set by the template).
    public Transform? picture;

    // Set on the first pick-up; a second entry reported before the kit is gone changes nothing.
    private bool picked;

    /// Whether the kit has been taken (for tests and the dump).
    public bool IsPicked => picked;

    protected override void Start()
    {
        if (picture is null) return;
        // Linear, restarting every turn: an even spin that never stops while the kit exists.
        Runtime.Tweens.Rotate(picture, Vector3.UnitY, 360f, SpinPeriod)
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart)
            .SetTarget(Entity);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (picked) return;
        // A tank whose collider sits on a child part still counts as the tank.
        var tank = other.Entity.CompareTag(Tags.Player) ? other.Entity : other.AttachedRigidbody?.Entity;
        if (tank is null || !tank.CompareTag(Tags.Player)) return;
        picked = true;

        tank.GetComponent<IRepairable>()?.RecoveryHealth(hpAmount);

        if (pickUpEffectPrefab is not null)
        {
            // The height and turn come from the effect's own template, not from the floating kit.
            var pose = pickUpEffectPrefab.Prototype.Transform;
            var at = new Vector3(Transform.Position.X, pose.LocalPosition.Y, Transform.Position.Z);
            var effect = Scene.Instantiate(pickUpEffectPrefab, at, pose.LocalRotation);
            SoundSettings.PlayEffect(Store, effect.GetComponent<AudioSource>());
            Scene.Destroy(effect, 3f);
        }

        Runtime.Tweens.Kill(Entity);
        if (picture is not null) Runtime.Tweens.Kill(picture);
        Scene.Destroy(Entity);
    }
}

using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Battlefield;

/// The damage of a blast: an explosion entity with a trigger volume (whose size is the blast radius)
/// hurts everything that takes damage and enters it, once per entry, by a flat <see cref="damagaPower"/>,
/// and spares the side named in <see cref="ignoreObject"/>. Created by barrels (<see cref="ExplosiveBarrel"/>)
/// and by shell explosions (<see cref="BaseBullet"/>), which set the fields right after cloning.
public sealed class RadialParticleDamage : Behaviour
{
    /// The side a blast spares: nobody, the player's tank, or the enemies.
    public enum IgnoreObject
    {
        None = 0,
        Player = 1,
        Enemy = 2,
    }

    // Tuning, set by the blast template (and by whoever creates the blast).
    public float damagaPower = 5f;
    public IgnoreObject ignoreObject = IgnoreObject.None;

    protected override void OnRevive(Component prototype)
    {
        var p = (RadialParticleDamage)prototype;
        damagaPower = p.damagaPower;
        ignoreObject = p.ignoreObject;
    }

    protected override void Start()
    {
        SoundSettings.PlayEffect(Store, GetComponent<AudioSource>());
    }

    /// Spares <paramref name="side"/> (neutral spares nobody).
    public void Spare(Side side) => ignoreObject = side switch
    {
        Side.Player => IgnoreObject.Player,
        Side.Enemy => IgnoreObject.Enemy,
        _ => IgnoreObject.None,
    };

    /// The side this blast spares.
    public Side Spared => ignoreObject switch
    {
        IgnoreObject.Player => Side.Player,
        IgnoreObject.Enemy => Side.Enemy,
        _ => Side.Neutral,
    };

    protected override void OnTriggerEnter(Collider other) => Damage.Blast(other.Entity, damagaPower, Spared, Transform.Position);
}

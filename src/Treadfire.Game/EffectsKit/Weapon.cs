using System.Collections;
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Profile;

namespace Treadfire.Game.EffectsKit;

/// A hand weapon of the weapon lab: while "Fire1" is held it fires its projectile from the "Muzzle"
/// at most once every <see cref="rateOfFire"/> seconds of game time, each shot turned by up to
/// <see cref="spreadAmount"/> degrees about two axes, with a muzzle flash that shows for one frame and
/// a casing thrown out of <see cref="ejectPoint"/>. The barrel points along the weapon's downward
/// axis. The lab's weapon templates carry it; nothing calls it.
public sealed class Weapon : Behaviour
{
    // Tuning, set by the template.
    public Template? projectile;
    public Template? shell;
    public Entity? ejectPoint;
    public float ejectForce = 1f;
    public float rateOfFire = 0.1f;
    public float spreadAmount;
    public float projectileSpeed = 30f;

    // Run-time state.
    private Vector3 muzzlePosition;
    private Renderer? flash;
    private AudioSource? audioPlayer;
    private float lastShot;
    private Entity? muzzleflash;

    /// Shots fired so far (the lab's tests and the dump read it).
    public int ShotsFired { get; private set; }

    protected override void Update()
    {
        if (!Input.GetButton("Fire1")) return;
        ReadyWeapon();
        Fire();
    }

    /// Takes the weapon into the hand and finds its muzzle, flash and sound; the flash is put out.
    public void ReadyWeapon()
    {
        var hand = Scene.FindByName("WeaponControl");
        if (hand is not null && Transform.Parent != hand.Transform) Transform.SetParent(hand.Transform, keepWorld: true);
        var muzzle = Transform.Find("Muzzle");
        if (muzzle is not null)
        {
            muzzlePosition = muzzle.Position;
            muzzleflash = Transform.Find("Flash")?.Entity;
        }
        if (muzzleflash is not null)
        {
            flash = muzzleflash.GetComponent<MeshRenderer>();
            if (flash is not null) flash.Enabled = false;
        }
        audioPlayer = GetComponent<AudioSource>();
    }

    /// One shot, when the rate of fire allows it.
    public void Fire()
    {
        if (!(Time.Time > lastShot + rateOfFire) || projectile is null) return;
        StartCoroutine("COFlash", COFlash());

        var spread = MathUtil.FromEuler(Random.Range(-spreadAmount, spreadAmount), Random.Range(-spreadAmount, spreadAmount), 0f);
        var shot = Scene.Instantiate(projectile, muzzlePosition, spread);
        // The barrel's axis, carried into the projectile's own frame: the spread turns it the other way.
        var v = shot.Transform.InverseTransformDirection(-Transform.Up);
        if (shot.GetComponent<Rigidbody>() is { } body)
        {
            body.MoveRotation(MathUtil.LookRotation(v));
            shot.Transform.Rotation = MathUtil.LookRotation(v);
            body.Velocity = v * projectileSpeed;
        }
        if (shell is not null) EjectShells();
        lastShot = Time.Time;
        ShotsFired++;
        SoundSettings.PlayEffect(Store, audioPlayer);
    }

    /// A casing out of the eject point, thrown along its forward axis.
    public void EjectShells()
    {
        if (shell is null || ejectPoint is null) return;
        var casing = Scene.Instantiate(shell, ejectPoint.Transform.Position, Quaternion.Identity);
        casing.Transform.Rotation = Transform.Rotation;
        if (casing.GetComponent<Rigidbody>() is not { } body) return;
        body.MoveRotation(Transform.Rotation);
        var w = casing.Transform.InverseTransformDirection(ejectPoint.Transform.Forward);
        body.Velocity = w * ejectForce * Random.Range(0.5f * ejectForce, ejectForce);
    }

    private IEnumerator COFlash()
    {
        if (muzzleflash is not null && flash is not null)
        {
            flash.Enabled = true;
            var t = muzzleflash.Transform;
            t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Range(0, 360) * MathUtil.Deg2Rad) * t.LocalRotation;
            t.LocalScale = new Vector3(Random.Range(0.6f, 1.4f));
            yield return new Engine.Sequences.WaitForSeconds(0.2f);
            flash.Enabled = false;
        }
        yield return null;
    }
}

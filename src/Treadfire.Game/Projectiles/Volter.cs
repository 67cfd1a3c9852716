using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;

namespace Treadfire.Game.Projectiles;

/// The lightning gun inside a weapon of kind Laser. Its weapon (<see cref="Weapons.TankWeapon"/>) switches it
/// on and off through <see cref="fireEnabled"/>, hands it the side to hurt and raises its power once for
/// the power upgrade. While on, every frame it casts a ray along its own negative up axis, draws a
/// freshly jagged lightning line from the muzzle to the point hit, puts the hit effect there, pushes a
/// loose body it hits and deals <see cref="power"/> to whatever it hits through the damage contract; the glow at the gun flickers and the lightning loop plays. Off, it is dark and silent, and
/// the muzzle flash goes out 0.08 s after the last firing frame.
public sealed class Volter : Behaviour
{
    /// How long the muzzle flash outlives the last firing frame.
    public const float FlashHideDelay = 0.08f;

    /// How far the beam reaches.
    public const float Range = 1000f;

    /// The push a loose body gets in every frame the beam rests on it.
    public const float PushForce = 10f;

    // Tuning and parts, set by the weapon template; the weapon overwrites target before its first frame.
    public float power = 1f;
    private Vector3 muzzlePosition;
    private Renderer? flash;
    private AudioSource? audioPlayer;
    private Entity? muzzleflash;
    public Entity? hitEffect;
    public Renderer? hitRender;
    public LineRenderer? line;
    public Entity? hitPoint;
    public Entity? blueGlow;
    public float hitEffectScaleMin = 0.6f;
    public float hitEffectScaleMax = 1.2f;
    public BaseBullet.Target target = BaseBullet.Target.Enemy;

    // Written by the weapon's StartFire / StopFire.
    public bool fireEnabled;

    // The look of the jagged line: roughly one kink per this many units, each thrown sideways by up to
    // lightningJitter (most in the middle of the bolt, none at its ends).
    public float lightningSegment = 0.55f;
    public float lightningJitter = 0.22f;
    public float lineWidthMin = 0.05f;
    public float lineWidthMax = 0.12f;

    // Found once in our own weapon; positions are read every frame, so the line follows the moving tank.
    private Transform? muzzleMarker;
    private Transform? startPoint;

    // The one pending hide of the muzzle flash: the game time it is due, or NaN when none is pending.
    private float flashHideAt = float.NaN;

    /// Whether the gun fired in the last frame it ran (for tests and the dump).
    public bool IsFiring { get; private set; }

    /// Whether the last firing frame's ray hit something.
    public bool IsHitting { get; private set; }

    /// How many hides of the muzzle flash are waiting: never more than one.
    public int PendingFlashHides => float.IsNaN(flashHideAt) ? 0 : 1;

    /// The muzzle flash renderer this gun drives, once found.
    public Renderer? FlashRenderer => flash;

    protected override void Start()
    {
        line = GetComponentInChildren<LineRenderer>(includeInactive: true);
        if (line is not null) line.Enabled = false;
        if (hitRender is not null) hitRender.Enabled = false;
        // The weapon that holds this gun carries its muzzle marker, shell start point and flash. Each gun
        // looks only inside its own weapon, so two lightning tanks never share one flash.
        var weapon = Transform.Parent ?? Transform;
        muzzleMarker = weapon.Find("Muzzle");
        startPoint = weapon.Find("BulletStartPoint");
        var flashEntity = weapon.Find("Flash");
        if (muzzleMarker is not null && flashEntity is not null) muzzleflash = flashEntity.Entity;
        if (muzzleflash is not null)
        {
            flash = muzzleflash.GetComponentInChildren<Renderer>(includeInactive: true);
            if (flash is not null) flash.Enabled = false;
        }
    }

    protected override void Update()
    {
        IsFiring = fireEnabled;
        if (fireEnabled)
        {
            ReadyWeapon();
            Fire();
            Lightning();
            if (blueGlow is not null)
                blueGlow.Transform.LocalScale = new Vector3(Random.Range(0.1f, 0.4f), Random.Range(0.1f, 0.4f), Random.Range(0.1f, 0.4f));
            // One pending hide at most: every firing frame moves it to 0.08 s from now.
            flashHideAt = Time.Time + FlashHideDelay;
            return;
        }

        audioPlayer ??= FindAudio();
        audioPlayer?.Stop();
        StopLightning();
        IsHitting = false;
        if (blueGlow is not null) blueGlow.Transform.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        if (!float.IsNaN(flashHideAt) && Time.Time >= flashHideAt)
        {
            flashHideAt = float.NaN;
            if (flash is not null) flash.Enabled = false;
        }
    }

    private void ReadyWeapon()
    {
        if (muzzleMarker is not null && startPoint is not null) muzzlePosition = startPoint.Position;
        if (flash is not null) flash.Enabled = false;
        audioPlayer = FindAudio();
    }

    /// The gun's own audio source, or the weapon's (where the mount code mutes a second weapon).
    private AudioSource? FindAudio() => GetComponent<AudioSource>() ?? GetComponentInParent<AudioSource>();

    private void Fire()
    {
        if (muzzleflash is not null && flash is not null)
        {
            flash.Enabled = true;
            var t = muzzleflash.Transform;
            t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Random.Range(0, 360) * MathUtil.Deg2Rad);
            var s = Random.Range(0.6f, 1.4f);
            t.LocalScale = new Vector3(s, s, s);
        }
        if (audioPlayer is not null && SoundSettings.EffectsOn(Store) && !audioPlayer.IsPlaying)
        {
            audioPlayer.loop = true;
            audioPlayer.Play();
        }
    }

    private void Lightning()
    {
        // Level, at the one shot height every hull covers; the bolt is still drawn from the muzzle.
        var origin = ShotLine.From(Transform);
        var direction = ShotLine.Level(Transform, -Transform.Up);
        // Shells in flight (and mines) do not stop the bolt; it reaches what lies behind them.
        if (!Physics.Raycast(origin, direction, out var hit, Range, HomingMissile.SightLayers))
        {
            StopLightning();
            IsHitting = false;
            return;
        }
        IsHitting = true;
        DrawBolt(muzzlePosition, hit.Point);
        if (hitRender is not null) hitRender.Enabled = true;
        if (hitPoint is not null) hitPoint.Transform.Position = hit.Point;
        if (hitEffect is not null)
        {
            var x = Random.Range(0, 360);
            var y = Random.Range(0, 360);
            var z = Random.Range(0, 360);
            hitEffect.Transform.Rotation = MathUtil.FromEuler(x, y, z);
            hitEffect.Transform.LocalScale = new Vector3(
                Random.Range(hitEffectScaleMin, hitEffectScaleMax),
                Random.Range(hitEffectScaleMin, hitEffectScaleMax),
                Random.Range(hitEffectScaleMin, hitEffectScaleMax));
        }
        CheckCollisionWithGameObjects(hit.Collider, origin);
        // Loose things are shoved along the beam, at the point it touches them.
        hit.Rigidbody?.AddForceAtPosition(direction * PushForce, hit.Point);
    }

    /// The lightning: a new zig-zag every frame between the muzzle and the hit point.
    private void DrawBolt(Vector3 from, Vector3 to)
    {
        if (line is null) return;
        line.Enabled = true;
        var span = to - from;
        var length = span.Length();
        int count = Math.Clamp((int)(length / MathF.Max(0.05f, lightningSegment)) + 2, 2, 48);
        if (line.PositionCount != count) line.PositionCount = count;
        line.SetPosition(0, from);
        line.SetPosition(count - 1, to);
        if (count > 2)
        {
            var dir = length > 1e-5f ? span / length : Vector3.UnitZ;
            var side = Vector3.Cross(dir, Vector3.UnitY);
            if (side.LengthSquared() < 1e-6f) side = Vector3.Cross(dir, Vector3.UnitX);
            side = Vector3.Normalize(side);
            var lift = Vector3.Cross(side, dir);
            for (int i = 1; i < count - 1; i++)
            {
                var t = i / (float)(count - 1);
                // Pinned at both ends, wildest in the middle.
                var envelope = MathF.Min(1f, 4f * t * (1f - t) * 1.6f);
                var jitter = lightningJitter * envelope;
                var p = from + span * t
                    + side * Random.Range(-jitter, jitter)
                    + lift * Random.Range(-jitter, jitter);
                line.SetPosition(i, p);
            }
        }
        line.Width = Random.Range(lineWidthMin, lineWidthMax);
    }

    private void StopLightning()
    {
        if (line is not null) line.Enabled = false;
        if (hitRender is not null) hitRender.Enabled = false;
    }

    /// The beam's blow: hostile fighters, crates and barrels, like a shell, but nothing explodes and the
    /// damage repeats every frame.
    private void CheckCollisionWithGameObjects(Collider? hitCollider, Vector3 from)
    {
        if (hitCollider is null) return;
        Damage.Shot(hitCollider.Entity, power, BaseBullet.SideOf(target), from);
    }
}

using System.Collections;
using System.Globalization;
using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.Sequences;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Enemies;

/// An enemy tank or turret: the one component on the root of every enemy template. It finds its way by
/// sampling 16 headings with obstacle rays and driving straight at a random reachable waypoint, turns
/// its hull after the drive and its turret after the player, fires its weapons when it sees him on
/// screen, wears a floating life bar, and on death explodes, counts itself off and pays its reward.
///
/// Level files and the Survival waves place it (through the enemy templates); shells, beams and blasts
/// hurt it through <see cref="AddDamage"/> (the damage contract), the homing missile follows its
/// <see cref="Health"/>. Its death is raised as a battle event, which the match counts. Everything else
/// it does on its own, from its frame, physics-step and contact callbacks.
public sealed class EnemyAI : Behaviour, IDamageable
{
    /// How an enemy moves; they all sight and fire alike.
    public enum EnemyType
    {
        NormalTank = 0,
        ChasingTank = 1,
        Turret = 2,
    }

    // Parts and tuning, set by the enemy template (and by the Survival waves before the first frame).
    public Entity body = null!;
    public Entity cannonRoot = null!;
    public Entity[] weaponMountPoints = [];
    public Template? explosionPrefab;
    public WeaponManager.WeaponName weaponName = WeaponManager.WeaponName.ClassicGun;
    public float powerUpgrade;
    public float minMoveDistance = 1f;
    public float maxMoveDistance = 15f;
    public float enemyMoveSpeed = 100f;
    public float bodyRotationSpeed = 10f;
    public float cannonRotationSpeed = 15f;
    public float minFireRate = 2f;
    public float maxFireRate = 4f;
    public EnemyType type = EnemyType.NormalTank;
    public Template? lifeCanvasPrefab;
    public int reward = 10;
    public AudioClip[] explosionSounds = [];

    // Taken at set-up, and run-time state.
    public IBattleState? gameplay;
    public float viewDistance = 100f;
    public float moveError = 0.05f;
    public Vector3 bodyDirection;
    public Vector3 targetWayPoint;
    public bool isAlive = true;
    public bool hasTargetPoint;
    public bool playerVisible;
    public bool canFire = true;
    public bool hasMortarCannon;
    public Entity? player;
    public Vector3[] directions = [];
    public float rayHeight = 0.3f;
    public float minTimeToChangeTarget = 0.1f;
    public TankWeapon[] weapons = [];
    public LifeBar? lifeBar;
    public bool isDebugging;
    public MeshRenderer? mainRenderer;
    public float lastChangeTargetTime = -1f;

    // Whether, last frame, the player was in sight and this enemy on screen together: the moment before
    // the first volley starts when both first hold, whichever came true first (an enemy is not on screen
    // until it has been drawn once, so one that appears in view waits too).
    private bool playerSighted;

    private Rigidbody? rigidbody;
    private Collider? rootCollider;
    private int sightMask = Layers.AllLayers;

    // Reused by every waypoint choice and by the death, so neither allocates.
    private readonly List<Vector3> openPoints = new(16);
    private readonly List<Renderer> renderers = new();

    /// Waypoint choices made so far (for tests and the dump).
    public int WayPointChoices { get; private set; }

    private readonly HealthFigure vitals = new(50f);

    /// Current hit points: the template (or a Survival wave) sets the starting figure, which the set-up
    /// halves; in battle it reads and writes the enemy's <see cref="Health"/>.
    public float health
    {
        get => vitals.Value;
        set => vitals.Value = value;
    }

    /// The one owner of the enemy's health figures (made when the enemy wakes, if the template has none).
    public Health Health => vitals.Woken ?? WakeHealth();

    private Health WakeHealth() => vitals.Wake(Entity, Side.Enemy, OnDied);

    // ---- set-up ----

    protected override void Awake() => WakeHealth();

    protected override void Start()
    {
        // A template without a separate hull pivot drives and aims from its root.
        if (body is null) body = Entity;
        if (cannonRoot is null) cannonRoot = body;
        rigidbody = GetComponent<Rigidbody>();
        rootCollider = GetComponent<Collider>();
        sightMask = ~(Layers.MaskOf(BattleLayers.Enemy)
            | Layers.MaskOf(BattleLayers.EnemyBullet)
            | Layers.MaskOf(BattleLayers.PlayerBullet));

        AddWeapon();
        gameplay ??= Scene.Services.Get<IBattleState>();
        player = Health.FindFirst(Scene, Side.Player)?.Entity;
        hasMortarCannon = weapons.Length > 0 && weapons[0].bulletType == TankWeapon.BulletType.MortarBomb;
        CalculateDirections();
        ChangeTargetWayPoint();
        // The figure before halving is the full bar; a fresh bar shows full until the first hit.
        Health.SetFull(health);
        if (lifeCanvasPrefab is not null)
        {
            var canvas = Scene.Instantiate(lifeCanvasPrefab, Transform);
            lifeBar = canvas.GetComponent<LifeBar>() ?? canvas.GetComponentInChildren<LifeBar>(includeInactive: true);
            if (lifeBar is not null) lifeBar.maxHealth = Health.Maximum;
        }
        if (type == EnemyType.Turret && rigidbody is not null) rigidbody.Constraints = RigidbodyConstraints.FreezeAll;
        mainRenderer = body.GetComponent<MeshRenderer>() ?? body.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        health *= 0.5f;
        lifeBar?.Show(Health);
        // Last of all: the template's figure is never the speed driven.
        enemyMoveSpeed *= 0.75f;
    }

    /// One weapon of <see cref="weaponName"/> on every mount point, aimed at the player's side; only the
    /// first is heard, so a two-gun tank does not sound like two tanks.
    private void AddWeapon()
    {
        weapons = new TankWeapon[weaponMountPoints.Length];
        var registry = WeaponManager.In(Scene);
        if (registry is null)
        {
            weapons = [];
            return;
        }
        var mounted = 0;
        for (int i = 0; i < weaponMountPoints.Length; i++)
        {
            var clone = registry.GetWeaponByName(weaponName);
            clone.Transform.SetParent(weaponMountPoints[i].Transform, keepWorld: false);
            clone.Transform.LocalPosition = Vector3.Zero;
            clone.Transform.LocalRotation = Quaternion.Identity;
            var weapon = clone.GetComponent<TankWeapon>();
            if (weapon is null) continue;
            weapon.target = BaseBullet.Target.Player;
            weapon.SetPowerUpgrade(powerUpgrade);
            if (i > 0 && clone.GetComponent<AudioSource>() is { } sound) sound.mute = true;
            weapons[mounted++] = weapon;
        }
        if (mounted < weapons.Length) Array.Resize(ref weapons, mounted);
    }

    // ---- navigation ----

    /// The 16 headings, 22.5 degrees apart, in the root's own frame: the axes, the diagonals, then the
    /// headings between an axis and a diagonal.
    private void CalculateDirections()
    {
        var ahead = Vector3.UnitZ;
        var behind = -Vector3.UnitZ;
        var left = -Vector3.UnitX;
        var right = Vector3.UnitX;
        directions = new Vector3[16];
        directions[0] = ahead;
        directions[1] = behind;
        directions[2] = left;
        directions[3] = right;
        directions[4] = getSum(ahead, left);
        directions[5] = getSum(ahead, right);
        directions[6] = getSum(behind, left);
        directions[7] = getSum(behind, right);
        directions[8] = getSum(ahead, directions[4]);
        directions[9] = getSum(ahead, directions[5]);
        directions[10] = getSum(directions[4], left);
        directions[11] = getSum(directions[5], right);
        directions[12] = getSum(behind, directions[6]);
        directions[13] = getSum(behind, directions[7]);
        directions[14] = getSum(directions[6], left);
        directions[15] = getSum(directions[7], right);
    }

    private static Vector3 getSum(Vector3 v1, Vector3 v2) => Normalized(v1 + v2);

    /// A candidate point along one heading, or zero when an obstacle nearer than
    /// <see cref="minMoveDistance"/> closes it. The leg stops half a hull short of what the ray hit.
    private Vector3 getDistantPoint(Vector3 origin, Vector3 dir)
    {
        var w = Transform.TransformDirection(dir);
        var depth = rootCollider is not null ? rootCollider.Bounds.Size.Z : 0f;
        var from = new Vector3(origin.X, rayHeight, origin.Z);
        float range;
        if (Physics.Raycast(from, w, out var hit, maxMoveDistance) && float.IsFinite(hit.Distance))
        {
            var d = hit.Distance;
            if (d < minMoveDistance)
            {
                if (isDebugging) Log.Info(hit.Entity.Name);
                return Vector3.Zero;
            }
            if (isDebugging) Log.Info(d.ToString(CultureInfo.InvariantCulture));
            range = Random.Range(minMoveDistance, d - depth * 0.5f);
        }
        else
        {
            range = maxMoveDistance - depth * 0.5f;
        }
        return from + Normalized(w) * range;
    }

    /// A random open heading's point at the root's height; the enemy's own position when boxed in.
    private Vector3 findTargetWayPoint()
    {
        openPoints.Clear();
        var origin = body.Transform.Position;
        for (int i = 0; i < directions.Length; i++)
        {
            var p = getDistantPoint(origin, directions[i]);
            if (p != Vector3.Zero) openPoints.Add(p);
        }
        var rootPosition = Transform.Position;
        if (openPoints.Count == 0) return rootPosition;
        var k = openPoints[Random.Range(0, openPoints.Count)];
        return new Vector3(k.X, rootPosition.Y, k.Z);
    }

    /// Picks the next waypoint and heads for it, at most once per <see cref="minTimeToChangeTarget"/>
    /// however many contacts ask; a turret never does.
    private void ChangeTargetWayPoint()
    {
        if (Time.Time - lastChangeTargetTime < minTimeToChangeTarget || type == EnemyType.Turret) return;
        hasTargetPoint = false;
        targetWayPoint = findTargetWayPoint();
        bodyDirection = Normalized(targetWayPoint - Transform.Position);
        hasTargetPoint = true;
        lastChangeTargetTime = Time.Time;
        WayPointChoices++;
    }

    /// Driving: the velocity is set outright every physics step, so the enemy moves along its heading at
    /// once whichever way the hull still faces, and stands still whenever the match does not run.
    protected override void FixedUpdate()
    {
        if (gameplay is null || !gameplay.isPlaying() || !isAlive || type == EnemyType.Turret)
        {
            if (rigidbody is not null && rigidbody.Velocity != Vector3.Zero) rigidbody.Velocity = Vector3.Zero;
            return;
        }
        if (!hasTargetPoint)
        {
            ChangeTargetWayPoint();
            return;
        }
        if (Vector3.Distance(body.Transform.Position, targetWayPoint) < moveError)
        {
            if (rigidbody is not null) rigidbody.Velocity = Vector3.Zero;
            hasTargetPoint = false;
            return;
        }
        if (rigidbody is not null)
            rigidbody.Velocity = new Vector3(bodyDirection.X, 0f, bodyDirection.Z) * enemyMoveSpeed * Time.DeltaTime;
    }

    // Bumping into anything but the player's tank sends the enemy elsewhere; pushing the player it keeps pushing.
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.Entity.CompareTag(Tags.Player)) ChangeTargetWayPoint();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        if (!collision.Entity.CompareTag(Tags.Player)) ChangeTargetWayPoint();
    }

    /// Turns an entity one frame's step towards facing <paramref name="direction"/> (hull and turret).
    private void RotateToDirection(Entity entity, Vector3 direction, float rotationSpeed)
    {
        if (direction == Vector3.Zero) return;
        var target = MathUtil.LookRotation(direction, Vector3.UnitY);
        var t = entity.Transform;
        t.Rotation = Quaternion.Slerp(t.Rotation, target, Math.Clamp(Time.DeltaTime * rotationSpeed, 0f, 1f));
    }

    // ---- combat ----

    /// The combat step: turn, look for the player, fire or hold fire, chase, and keep the bar facing the camera.
    protected override void Update()
    {
        if (gameplay is null || !gameplay.isPlaying() || !isAlive)
        {
            StopAllWeapons();
            return;
        }
        if (hasTargetPoint) RotateToDirection(body, bodyDirection, bodyRotationSpeed);

        playerVisible = isPlayerVisible();
        var onScreen = mainRenderer is not null && mainRenderer.IsVisible;
        // A player who just came into sight gets a moment before the first volley, and the turret the
        // time to come round to him: off screen it has been looking where the hull drives.
        var wasSighted = playerSighted;
        playerSighted = playerVisible && onScreen;
        if (!wasSighted && playerSighted && canFire) StartFireDelay(0.5f, 1f);
        // An enemy made this frame has not been drawn yet, so whether the player can see it is not
        // known: the mortar, which needs no sight, waits that one frame rather than skip the moment.
        var judged = mainRenderer is null || !mainRenderer.IsActiveAndEnabled || mainRenderer.IsVisibilityKnown;

        var d = getDirectionToPlayer();
        if (hasMortarCannon)
        {
            // Bombs are lobbed at where the player is, seen or not.
            RotateToDirection(cannonRoot, d, cannonRotationSpeed);
            if (canFire && player is not null && judged)
            {
                var at = player.Transform.Position;
                for (int i = 0; i < weapons.Length; i++) weapons[i].StartFire(at);
                StartFireDelay(minFireRate, maxFireRate);
            }
        }
        else if (playerSighted)
        {
            RotateToDirection(cannonRoot, d, cannonRotationSpeed);
            if (canFire)
            {
                for (int i = 0; i < weapons.Length; i++) weapons[i].StartFire();
                StartFireDelay(minFireRate, maxFireRate);
            }
        }
        else
        {
            RotateToDirection(cannonRoot, bodyDirection, cannonRotationSpeed);
            StopAllWeapons();
        }

        if (type == EnemyType.ChasingTank && playerVisible) bodyDirection = d;

        var camera = Runtime.Rendering.MainCamera;
        if (lifeBar is not null && camera is not null) lifeBar.Transform.Rotation = camera.Transform.Rotation;
    }

    /// The sighting ray from the hull towards the player: other enemies and every shell let it through,
    /// walls, crates and barrels stop it.
    private bool isPlayerVisible()
    {
        if (player is null || !player.IsAlive) return false;
        var origin = body.Transform.Position + new Vector3(0f, rayHeight, 0f);
        return Physics.Raycast(origin, getDirectionToPlayer(), out var hit, viewDistance, sightMask)
            && hit.Entity.CompareTag(Tags.Player);
    }

    /// Horizontal unit vector from the hull to the player's tank (zero without a player).
    private Vector3 getDirectionToPlayer()
    {
        if (player is null) return Vector3.Zero;
        var p = player.Transform.Position;
        var b = body.Transform.Position;
        return Normalized(new Vector3(p.X, rayHeight, p.Z) - new Vector3(b.X, rayHeight, b.Z));
    }

    private void StartFireDelay(float minDelay, float maxDelay)
    {
        fireDelay ??= new FireDelay(this);
        fireDelay.minDelay = minDelay;
        fireDelay.maxDelay = maxDelay;
        StartCoroutine(nameof(FireDelay), fireDelay);
    }

    // One per enemy, started after every volley: the pause between volleys leaves no garbage.
    private FireDelay? fireDelay;

    /// Holds fire for a random pause; a beam weapon burns through the first pause and rests for a second.
    private sealed class FireDelay(EnemyAI ai) : ReusableSequence
    {
        public float minDelay, maxDelay;

        protected override bool Step(int step)
        {
            switch (step)
            {
                case 0:
                    ai.canFire = false;
                    return WaitSeconds(ai.Random.Range(minDelay, maxDelay)); // game time: frozen with the match
                case 1:
                    if (ai.weapons.Length == 0 || ai.weapons[0].bulletType != TankWeapon.BulletType.Laser)
                    {
                        ai.canFire = true;
                        return false;
                    }
                    ai.StopAllWeapons();
                    return WaitSeconds(ai.Random.Range(minDelay, maxDelay));
                default:
                    ai.canFire = true;
                    return false;
            }
        }
    }

    private void StopAllWeapons()
    {
        for (int i = 0; i < weapons.Length; i++) weapons[i].StopFire();
    }

    // ---- life and death ----

    public Side Side => Side.Enemy;

    /// Called through the damage contract for shells, beams and blasts. Damage after death still counts
    /// down; the enemy explodes only once.
    public void AddDamage(float damage) => Health.TakeDamage(damage);

    private void OnDied(Health _) => Explode();

    public bool isEnemyAlive() => isAlive;

    /// Death, once: the sound, gone from sight and touch, the explosion, and then the death is raised for
    /// the match (which counts the enemy off first, so the last one ends the level before its reward is paid).
    private void Explode()
    {
        if (!isAlive) return;
        isAlive = false;

        SoundSettings.PlayRandom(Store, GetComponent<AudioSource>(), explosionSounds, Random);
        if (rootCollider is not null) rootCollider.Enabled = false;
        Entity.GetComponentsInChildren(renderers, includeInactive: true);
        for (int i = 0; i < renderers.Count; i++) renderers[i].Enabled = false;
        renderers.Clear();
        lifeBar?.Entity.SetActive(false);
        if (explosionPrefab is not null)
        {
            var explosion = Scene.Instantiate(explosionPrefab, Transform.Position, Quaternion.Identity);
            Scene.Destroy(explosion, 2f);
        }
        // The sound plays out on the invisible entity meanwhile.
        Scene.Destroy(Entity, 3f);

        BattleEvents.Of(Scene).RaiseDied(new FighterDeath(Side.Enemy, Entity, Transform.Position, reward));
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}

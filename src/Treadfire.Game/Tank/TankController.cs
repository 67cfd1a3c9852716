using System.Numerics;
using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Engine.Physics;
using Treadfire.Engine.UI;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tank;

/// The player's tank: turns the drive stick into hull motion and the aim stick or an aiming finger into
/// turret rotation and fire. The match controller creates it from the selected tank template at the
/// spawn point and hands it the HUD's sticks and health bar; enemies find it as the player's side.
///
/// Two control modes, from the "controls" key: two sticks (1), where the aim stick turns the turret
/// smoothly and fires while held, or one stick plus touch (anything else), where a finger on the
/// battlefield points the turret at the ground under it at once and fires while it stays down.
/// Directions are world directions: stick right is +X, stick up is +Z, whatever the camera does.
public sealed partial class TankController : Behaviour, IDamageable, IRepairable
{
    // Tuning and references, set by the tank template.
    public Entity body = null!;
    public Entity cannonRoot = null!;
    public Entity[] weaponMountPoints = Array.Empty<Entity>();
    public ITankWeapon[] weapons = Array.Empty<ITankWeapon>();
    public float tankMoveSpeed = 200f;
    public float bodyRotationSpeed = 10f;
    public float cannonRotationSpeed = 15f;
    public Joystick? leftJoystick;
    public Joystick? rightJoystick;
    public Vector3 bodyDirection;
    public Vector3 cannonDirection;
    public IBattleState? gameplay;
    public bool isAlive = true;
    public LifeBar? lifeBar;
    public bool twoJoysticks = true;
    public int fireID = -1;

    /// How far along the aim a stick-aimed mortar lobs its bombs (a stick has no point on the ground).
    public float mortarStickRange = 8f;

    // Destruction, set by the tank template (the tank's durability uses them).
    public Template? explosionPrefab;
    public AudioClip[] explosionSounds = Array.Empty<AudioClip>();

    private readonly DesktopControls desktop = new();
    private Rigidbody? rigidbody;
    private bool padAiming;

    protected override void Awake() => WakeHealth();

    /// Set-up before the first frame, once the match controller has handed over the HUD's sticks and bar.
    protected override void Start()
    {
        SetUpLoadout();
        rigidbody = GetComponent<Rigidbody>();
        gameplay ??= Scene.Services.Get<IBattleState>();
        // The upgraded figure is the tank's full health; the bar shows it from here on.
        Health.SetFull(health);
        lifeBar?.Show(Health);
        twoJoysticks = ProfileKeys.Controls.IsOne(Store);
        if (!twoJoysticks && rightJoystick is not null) rightJoystick.Entity.SetActive(false);
    }

    protected override void Update()
    {
        // Frozen before the first tap (and after a continue): the sticks and fingers do nothing yet.
        // Paused and game over still read input; the weapons refuse to fire unless the match plays.
        if (!isAlive || gameplay is null || !gameplay.ReadsPlayerControls)
        {
            reticle?.Hide();
            return;
        }

        desktop.Feed(Input, Runtime.Settings, leftJoystick, twoJoysticks ? rightJoystick : null);
        bodyDirection = getDirectionFromJoystick(leftJoystick);

        if (twoJoysticks)
        {
            reticle?.Hide();
            var d = NormalizedOrZero(getDirectionFromJoystick(rightJoystick));
            cannonDirection = d;
            RotateToDirection(cannonRoot, d, cannonRotationSpeed);
            if (d.Length() >= 0.1f) StartFireAlong(d);
            else StopFire();
        }
        else
        {
            ReadTouches();
            ReadPadAim();
            ReadFireBinding();
            ReadMouseAim();
        }

        RotateToDirection(body, bodyDirection, bodyRotationSpeed);
    }

    /// The tank moves only through its body: the whole velocity is replaced every step, so it neither
    /// keeps momentum nor accelerates, and stops the moment the stick is let go.
    protected override void FixedUpdate()
    {
        if (rigidbody is null) return;
        rigidbody.Velocity = isAlive ? bodyDirection * tankMoveSpeed * Time.DeltaTime : Vector3.Zero;
    }

    // ---- queries ----

    /// The stick's deflection as a world direction (x right, z up the screen), zero while no finger holds it.
    public Vector3 getDirectionFromJoystick(Joystick? joystick)
    {
        if (joystick is null || !joystick.isMoving) return Vector3.Zero;
        var o = joystick.offset;
        return new Vector3(o.X, 0f, o.Y);
    }

    /// The point of the horizontal plane through the tank under a screen point, seen from the main
    /// camera; the world origin when the ray never meets that plane in front of the camera.
    public Vector3 getWorldPoint(Vector2 screenPoint)
    {
        var camera = Runtime.Rendering.MainCamera;
        if (camera is null) return Vector3.Zero;
        var ray = camera.ScreenPointToRay(screenPoint);
        var planeY = Transform.Position.Y;
        var dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-6f) return Vector3.Zero;
        var t = (planeY - ray.Origin.Y) / dy;
        return t > 0f ? ray.GetPoint(t) : Vector3.Zero;
    }

    public Vector3 getCannonDirection(Vector2 screenPoint) => getWorldPoint(screenPoint) - Transform.Position;

    /// Whether the screen point lies on a part of the interface that takes a pointer (a stick, a button,
    /// any control): such a touch belongs to the interface and never aims or fires. Labels do not count.
    public bool isGUITouched(Vector2 screenPosition) => Runtime.UI.IsPointerOverControl(screenPosition);

    // ---- fire ----

    public void StartFire()
    {
        for (int i = 0; i < weapons.Length; i++)
        {
            var weapon = weapons[i];
            if (weapon is null) continue;
            // The mortar lobs at the ground under the pointer, not along the turret.
            if (weapon.firesAtGroundPoint) weapon.StartFire(getWorldPoint(Input.PointerPosition));
            else weapon.StartFire();
        }
    }

    /// Fire while aiming with a stick: the mortar lobs at the ground <see cref="mortarStickRange"/> along
    /// <paramref name="aim"/>, never at wherever the idle mouse cursor rests.
    private void StartFireAlong(Vector3 aim)
    {
        var flat = new Vector3(aim.X, 0f, aim.Z);
        var ahead = flat.LengthSquared() > 1e-8f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var groundPoint = Transform.Position + ahead * mortarStickRange;
        for (int i = 0; i < weapons.Length; i++)
        {
            var weapon = weapons[i];
            if (weapon is null) continue;
            if (weapon.firesAtGroundPoint) weapon.StartFire(groundPoint);
            else weapon.StartFire();
        }
    }

    public void StopFire()
    {
        for (int i = 0; i < weapons.Length; i++)
        {
            var weapon = weapons[i];
            if (weapon is not null && !weapon.firesAtGroundPoint) weapon.StopFire();
        }
    }

    // ---- steering ----

    /// Eases the entity towards looking along the direction: each frame covers the share frame time x
    /// speed of what is left of the turn. A zero direction leaves it as it is.
    public void RotateToDirection(Entity target, Vector3 direction, float rotationSpeed)
    {
        if (direction == Vector3.Zero || target is null) return;
        var wanted = MathUtil.LookRotation(direction, Vector3.UnitY);
        var t = Math.Clamp(Time.DeltaTime * rotationSpeed, 0f, 1f);
        target.Transform.Rotation = Quaternion.Slerp(target.Transform.Rotation, wanted, t);
    }

    /// One stick plus touch: the newest finger that lands on the battlefield aims, and lifting any finger
    /// off the battlefield stops fire. Touches over a stick are left to the stick.
    private void ReadTouches()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            if (isGUITouched(touch.Position)) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    AimAtScreenPoint(touch.Position);
                    StartFire();
                    fireID = touch.FingerId;
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (touch.FingerId != fireID) break;
                    AimAtScreenPoint(touch.Position);
                    StartFire();
                    break;
                case TouchPhase.Ended:
                    fireID = -1;
                    StopFire();
                    break;
            }
        }
    }

    /// A fire binding other than the left button (which fires through the touch path above) aims at
    /// the cursor's ground point and fires while it is held.
    private void ReadFireBinding()
    {
        var binding = Runtime.Settings.GetBinding(BindingAction.Fire);
        if (binding == InputBinding.Mouse(0)) return;
        if (binding.IsHeld(Input) && !isGUITouched(Input.PointerPosition))
        {
            AimAtScreenPoint(Input.PointerPosition);
            StartFire();
            bindingFires = true;
        }
        else if (bindingFires)
        {
            StopFire();
            bindingFires = false;
        }
    }

    private bool bindingFires;

    /// The desktop's mouse aiming on top of the touch rule: with no button held the turret simply
    /// follows the cursor's ground point (aiming without firing); a held button fires there through
    /// the touch path above. A ring on the ground marks the point. Not on a touch screen, where aiming
    /// is firing, nor while the gamepad aims; and only once the mouse has moved in this battle, so a
    /// cursor parked somewhere before the start does not swing the turret. Hovering aims only while the
    /// battle runs: the cursor over the pause or result page leaves the turret alone.
    private void ReadMouseAim()
    {
        if (!mouseSeen && Input.PointerDelta != Vector2.Zero) mouseSeen = true;
        var point = Input.PointerPosition;
        if (Input.TouchScreen || padAiming || !mouseSeen || gameplay is null || !gameplay.isPlaying() || isGUITouched(point))
        {
            reticle?.Hide();
            return;
        }
        if (fireID == -1 && !bindingFires) AimAtScreenPoint(point);
        var ground = getWorldPoint(point);
        if (ground != Vector3.Zero || point != Vector2.Zero) Reticle().ShowAt(ground);
    }

    private bool mouseSeen;
    private AimReticle? reticle;

    /// The aim ring, made the first time the mouse aims; a loose entity, so it stays where it is put.
    private AimReticle Reticle()
    {
        if (reticle is null || !reticle.Entity.IsAlive)
            reticle = Scene.CreateEntity("AimReticle").AddComponent<AimReticle>();
        return reticle;
    }

    /// The aim ring, if the mouse has aimed in this battle (for tests and the HUD).
    public AimReticle? AimRing => reticle;

    protected override void OnDestroy()
    {
        if (reticle is not null && reticle.Entity.IsAlive) Scene.Destroy(reticle.Entity);
    }

    /// A gamepad's right stick aims and fires two-stick fashion even in the touch mode, where the
    /// on-screen aim stick is hidden.
    private void ReadPadAim()
    {
        var stick = DesktopControls.PadStick(Input.RightStick);
        if (stick == Vector2.Zero)
        {
            if (padAiming) StopFire();
            padAiming = false;
            return;
        }
        padAiming = true;
        var d = Vector3.Normalize(new Vector3(stick.X, 0f, stick.Y));
        cannonDirection = d;
        RotateToDirection(cannonRoot, d, cannonRotationSpeed);
        StartFireAlong(d);
    }

    private void AimAtScreenPoint(Vector2 screenPoint)
    {
        cannonDirection = getCannonDirection(screenPoint);
        var flat = new Vector3(cannonDirection.X, 0f, cannonDirection.Z);
        if (flat.LengthSquared() > 1e-10f) cannonRoot.Transform.Rotation = MathUtil.LookRotation(flat, Vector3.UnitY);
    }

    private static Vector3 NormalizedOrZero(Vector3 v) => v == Vector3.Zero ? v : Vector3.Normalize(v);
}

using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Game.Projectiles;

/// The lobbed shell of the mortar weapons: at launch it gets the velocity that carries it, under
/// gravity alone, to the point its shooter chose (the ground under the player's pointer, or the player's
/// tank for an enemy mortar), and it explodes on the first thing it touches. Mortar weapons
/// (<see cref="Weapons.TankWeapon"/>) launch it through <see cref="StartMove(Target, Vector3)"/>.
public sealed class MortarBomb : BaseBullet
{
    // The launch elevation, the same for every mortar.
    private float verticalAngle = 45f;

    private Rigidbody? body;
    private Transform? look;

    /// The child that shows the bomb; it is turned along the flight so a rocket flies nose first.
    public Entity? visual;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        look = visual?.Transform;
    }

    // The visual is this copy's own child, set by the template: it stays.
    protected override void OnRevive(Component prototype)
    {
        base.OnRevive(prototype);
        verticalAngle = ((MortarBomb)prototype).verticalAngle;
        body = null;
        look = null;
    }

    public override void StartMove(Target target, Vector3 targetPoint)
    {
        base.StartMove(target, targetPoint);
        body ??= GetComponent<Rigidbody>();
        // Replaces whatever velocity the body had: the throw alone decides where the bomb lands.
        if (body is not null) body.Velocity = getVelocity(targetPoint);
    }

    /// The launch velocity that lands the bomb on <paramref name="target"/> at the fixed elevation, in
    /// single precision. A target that cannot be reached at this angle (below the bomb and nearer than the
    /// drop allows) gets a gentle lob at speed 1 instead; one straight below gets no push at all.
    private Vector3 getVelocity(Vector3 target)
    {
        var d = target - Transform.Position;
        float h = d.Y;
        float distance = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float angle = verticalAngle * 0.017453292f;
        var aim = new Vector3(d.X, distance * MathF.Tan(angle), d.Z);
        float g = Physics.Gravity.Length();
        float v = MathF.Sqrt((distance + h / MathF.Tan(angle)) * g / MathF.Sin(2f * angle));
        if (float.IsNaN(v)) v = 1f;
        // A zero aim stays zero rather than turning into NaN: the bomb simply falls.
        var length = aim.Length();
        return length > 1e-5f ? aim / length * v : Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (look is null || body is null || HasExploded) return;
        var velocity = body.Velocity;
        if (velocity.LengthSquared() > 1e-4f) look.Rotation = MathUtil.LookRotation(velocity);
    }

    protected override void OnCollisionEnter(Collision collision) =>
        CheckCollisionWithGameObjects(collision, destroyAnyway: true);
}

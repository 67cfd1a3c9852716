using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Engine.Rendering;
using Treadfire.Game.Projectiles;

namespace Treadfire.Game.Content;

/// The ricochet shell templates of the five shell weapons: small glowing spheres (a stretched bolt for
/// the laser gun) with a trail, on a weightless, frictionless, fully bouncy body that flies flat at its
/// muzzle height. <see cref="Weapons"/> hands one to each weapon as its <c>bulletPrefab</c>.
public static class WeaponsShells
{
    /// Mass of every shell body. A shell is launched by one push of <c>speed</c> during a single 0.02 s
    /// physics step, so it leaves the muzzle at speed × 0.02 / mass = speed / 5 units per second.
    public const float ShellMass = 0.1f;

    /// How fast a shell of launch strength <paramref name="speed"/> flies, in units per second.
    public static float FlightSpeed(int speed) => speed * 0.02f / ShellMass;

    /// What makes one shell kind look and fly the way it does.
    public sealed record Look(
        string Name,
        Color Color,
        float Radius,
        float Stretch,
        int Speed,
        float Power,
        int Bounces,
        float TrailTime,
        float BlastPower);

    /// A shell template; its hit effect is made once with it, so every shot shares the same templates.
    public static Template Build(Look look)
    {
        var hit = Effects.ShellHit(look.Name, look.Color, look.BlastPower);
        // Fired by the hundred in a battle: a spent shell is kept and fired again.
        return new Template("Shell_" + look.Name, s => BuildShell(s, look, hit)) { Reusable = true };
    }

    private static Entity BuildShell(Scene scene, Look look, Template hit)
    {
        var root = scene.CreateEntity("Shell_" + look.Name);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = ShellMass;
        body.UseGravity = false;
        body.Drag = 0f;
        // Shells skim the battlefield at muzzle height and never spin: their heading is their forward.
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = look.Radius;
        collider.Material = new PhysicsMaterial { Bounciness = 1f, Friction = 0f };

        var glow = scene.CreateEntity("Glow", root.Transform);
        glow.Transform.LocalScale = new Vector3(look.Radius * 2f, look.Radius * 2f, look.Radius * 2f * look.Stretch);
        var mesh = glow.AddComponent<MeshRenderer>();
        mesh.Primitive = PrimitiveMesh.Sphere;
        // A white-hot core; the coloured trail and streak carry the shell's colour.
        mesh.Material = new Material(Color.Lerp(look.Color, Color.White, 0.75f)) { Emission = look.Color, Unlit = true };
        mesh.CastsBlobShadow = true;
        mesh.BlobShadowSize = look.Radius * 3f;

        // A short white-hot streak right behind the shell, inside the longer coloured trail.
        var streak = glow.AddComponent<TrailRenderer>();
        streak.Time = look.TrailTime * 0.3f;
        streak.StartWidth = look.Radius * 1.1f;
        streak.EndWidth = 0f;
        streak.MinVertexDistance = 0.05f;
        streak.Additive = true;
        streak.StartColor = Color.Lerp(look.Color, Color.White, 0.7f);
        streak.EndColor = look.Color.WithAlpha(0f);

        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = look.TrailTime;
        trail.StartWidth = look.Radius * 1.7f;
        trail.EndWidth = 0f;
        trail.MinVertexDistance = 0.08f;
        trail.Additive = true;
        trail.StartColor = look.Color;
        trail.EndColor = look.Color.WithAlpha(0f);

        var shell = root.AddComponent<BounceBullet>();
        shell.speed = look.Speed;
        shell.power = look.Power;
        shell.bounces = look.Bounces;
        shell.explosionPrefab = hit;
        return root;
    }
}

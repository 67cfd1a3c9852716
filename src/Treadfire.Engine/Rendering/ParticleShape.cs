namespace Treadfire.Engine.Rendering;

/// Where particles start and which way they fly.
public enum ParticleShape
{
    /// From inside a sphere of the shape radius, flying outwards in every direction (explosions, sparkles).
    Sphere,

    /// From a disc of the shape radius, flying within the shape angle around the entity's forward
    /// (muzzle flashes, exhaust, fountains).
    Cone,
}

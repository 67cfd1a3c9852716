namespace Treadfire.Engine.Rendering;

/// A number of particles emitted at once, <see cref="Time"/> seconds after the system started playing
/// (and again each cycle while it loops).
public readonly record struct ParticleBurst(float Time, int Count);

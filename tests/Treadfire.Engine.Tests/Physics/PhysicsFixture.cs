/*
 * Gives the physics tests a world without a window and a way to record what happens in it.
 * PhysicsFixture owns a headless host, and its helpers create entities in the active scene, add
 * colliders and, for moving things, a Rigidbody. Tests then call Steps to advance the world, and
 * read either the bodies or a CallbackLog added to an entity. The log must be attached before the
 * steps whose events it should record.
 */
using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Physics;

namespace Treadfire.Engine.Tests.Physics;

/// A small physics playground: a headless runtime, its scene and helpers to build bodies and walls.
internal sealed class PhysicsFixture
{
    public PhysicsFixture(int seed = 1)
    {
        Host = new HeadlessHost(new RuntimeOptions { Seed = seed, Log = Log.Silent });
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Scene Scene => Runtime.ActiveScene;
    public PhysicsWorld Physics => Runtime.Physics;

    public Entity Entity(string name, Vector3 position, int layer = Layers.Default)
    {
        var e = Scene.CreateEntity(name);
        e.Transform.Position = position;
        e.Layer = layer;
        return e;
    }

    /// <summary>
    /// No Rigidbody is added, which is what makes the box static; ray hits on it report a null
    /// Rigidbody.
    /// </summary>
    public BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = Layers.Default)
    {
        var box = Entity(name, position, layer).AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Gravity is left as the engine sets it, so tests wanting straight flight must turn it off on
    /// the body or in the world.
    /// </summary>
    public Rigidbody Ball(string name, Vector3 position, float radius, float bounciness = 0f, float friction = PhysicsMaterial.DefaultFriction)
    {
        var e = Entity(name, position);
        var s = e.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.Material = new PhysicsMaterial(bounciness, friction);
        return e.AddComponent<Rigidbody>();
    }

    public Rigidbody Tank(string name, Vector3 position, Vector3 size)
    {
        var e = Entity(name, position);
        e.AddComponent<BoxCollider>().Size = size;
        var rb = e.AddComponent<Rigidbody>();
        rb.TankLike = true;
        rb.Mass = 20f;
        return rb;
    }

    /// Runs physics steps directly (no frame loop), calling <paramref name="beforeEach"/> first like a
    /// FixedUpdate would.
    public void Steps(int count, Action<int>? beforeEach = null)
    {
        // Each step is a fixed 0.02 seconds, so 50 steps make one second. The callback gets the
        // step index from 0 and runs before the step, so velocities it sets apply to that step.
        for (int i = 0; i < count; i++)
        {
            beforeEach?.Invoke(i);
            Physics.Step(0.02f);
        }
    }
}

/// Writes every physics callback it receives to a shared log as "receiver:event:other".
internal sealed class CallbackLog : Behaviour
{
    public List<string> Lines = new();
    public List<Collision> Snapshots = new();
    public Vector3 LastEnterNormal;
    public Vector3 LastEnterRelativeVelocity;
    public int EnterContacts;

    private string Me => Entity.Name;

    protected internal override void OnCollisionEnter(Collision c)
    {
        Lines.Add($"{Me}:enter:{c.Entity.Name}");
        EnterContacts = c.ContactCount;
        // With no contacts the normal keeps its value from an earlier enter, so read EnterContacts
        // alongside it.
        if (c.ContactCount > 0) LastEnterNormal = c.GetContact(0).Normal;
        LastEnterRelativeVelocity = c.RelativeVelocity;
    }

    protected internal override void OnCollisionStay(Collision c) => Lines.Add($"{Me}:stay:{c.Entity.Name}");
    protected internal override void OnCollisionExit(Collision c) => Lines.Add($"{Me}:exit:{c.Entity.Name}");
    protected internal override void OnTriggerEnter(Collider other) => Lines.Add($"{Me}:tenter:{other.Entity.Name}");
    protected internal override void OnTriggerExit(Collider other) => Lines.Add($"{Me}:texit:{other.Entity.Name}");

    /// The log with runs of identical lines collapsed to one ("a, b x3, c" becomes "a, b, c").
    public List<string> Collapsed()
    {
        // Only neighbours are merged: enter, stay, stay, exit becomes enter, stay, exit, while a
        // second enter after an exit is kept as a new line.
        var r = new List<string>();
        foreach (var l in Lines)
            if (r.Count == 0 || r[^1] != l) r.Add(l);
        return r;
    }
}

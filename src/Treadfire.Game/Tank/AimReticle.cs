using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Tank;

/// The small ring on the ground where the mouse aims the turret. The player's tank template carries it
/// as a loose entity of its own; the tank moves it to its aim point each frame it aims with the mouse
/// and hides it otherwise (touches, sticks, gamepad).
public sealed class AimReticle : Behaviour
{
    // Tuning.
    public float radius = 0.45f;
    public float width = 0.07f;
    public float lift = 0.03f;
    public Color color = new(1f, 1f, 1f, 0.85f);

    private static Mesh? s_ring;
    private MeshRenderer? ring;

    /// Whether the ring shows.
    public bool IsShown => ring is not null && ring.Enabled;

    /// A flat ring with four ticks, in the XZ plane, made once for every reticle.
    public static Mesh RingMesh(float radius, float width)
    {
        var b = new MeshBuilder();
        const int segments = 32;
        var inner = radius - width * 0.5f;
        var outer = radius + width * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            var a0 = i * MathF.Tau / segments;
            var a1 = (i + 1) * MathF.Tau / segments;
            Quad(b, Point(inner, a0), Point(outer, a0), Point(outer, a1), Point(inner, a1));
        }
        // Ticks pointing in from the ring, so it reads as a sight rather than a hoop.
        for (int k = 0; k < 4; k++)
        {
            var a = k * MathF.PI * 0.5f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0f, dir.X) * (width * 0.5f);
            var from = dir * (inner - radius * 0.45f);
            var to = dir * inner;
            Quad(b, from - side, to - side, to + side, from + side);
        }
        return b.Build("AimReticle");

        static Vector3 Point(float r, float a) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);

        static void Quad(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            var up = Vector3.UnitY;
            var i0 = b.Add(p0, up, Vector2.Zero);
            var i1 = b.Add(p1, up, Vector2.Zero);
            var i2 = b.Add(p2, up, Vector2.Zero);
            var i3 = b.Add(p3, up, Vector2.Zero);
            b.Tri(i0, i1, i2, up);
            b.Tri(i0, i2, i3, up);
        }
    }

    protected override void Awake()
    {
        ring = Entity.GetComponent<MeshRenderer>() ?? Entity.AddComponent<MeshRenderer>();
        ring.Mesh = s_ring ??= RingMesh(radius, width);
        ring.Material = new Material(color) { Unlit = true };
        ring.Enabled = false;
    }

    /// Shows the ring at the ground point <paramref name="point"/>.
    public void ShowAt(Vector3 point)
    {
        if (ring is null) return;
        Transform.Position = point + new Vector3(0f, lift, 0f);
        ring.Enabled = true;
    }

    public void Hide()
    {
        if (ring is not null) ring.Enabled = false;
    }
}

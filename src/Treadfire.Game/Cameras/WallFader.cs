using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;

namespace Treadfire.Game.Cameras;

/// Sits on the battle camera next to its <see cref="CameraFollow"/> and, after every frame, looks along
/// three sight lines from the eye to the followed tank (its middle and both flanks). Every
/// <see cref="SeeThroughWall"/> a line crosses is told to fade for this frame.
public sealed class WallFader : Behaviour
{
    // Tuning.
    public float aimHeight = 0.5f;
    public float flankOffset = 0.6f;

    private readonly List<RaycastHit> hits = new();
    private CameraFollow? follow;

    protected override void Start() => follow = GetComponent<CameraFollow>();

    protected override void LateUpdate()
    {
        var target = follow?.target;
        if (target is null || !target.IsAlive) return;
        var eye = Transform.Position;
        var middle = target.Transform.Position + new Vector3(0f, aimHeight, 0f);
        var right = Transform.Right;
        right.Y = 0f;
        if (right.LengthSquared() > 1e-6f) right = Vector3.Normalize(right) * flankOffset;
        Sight(eye, middle);
        Sight(eye, middle + right);
        Sight(eye, middle - right);
    }

    private void Sight(Vector3 eye, Vector3 point)
    {
        var toPoint = point - eye;
        var length = toPoint.Length();
        if (length < 1e-4f) return;
        Physics.RaycastAll(eye, toPoint / length, hits, length);
        for (int i = 0; i < hits.Count; i++)
            hits[i].Entity.GetComponentInParent<SeeThroughWall>()?.MarkOccluding();
    }
}

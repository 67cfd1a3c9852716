using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Game.Battlefield;

/// Leaves a pair of track prints on the battle's <see cref="GroundMarks"/> every
/// <see cref="spacing"/> units a tank's hull travels. The model kit puts it on every tracked hull
/// pivot; in a scene without ground marks it does nothing.
public sealed class TrackPrints : Behaviour
{
    // Tuning, set by the model kit.
    public float trackOffset = 0.4f;
    public float printWidth = 0.16f;
    public float spacing = 0.2f;

    private GroundMarks? marks;
    private Vector3 last;
    private bool started;

    protected override void Start() => marks = Scene.FindObjectOfType<GroundMarks>();

    protected override void LateUpdate()
    {
        if (marks is null) return;
        var p = Transform.Position;
        if (!started)
        {
            started = true;
            last = p;
            return;
        }
        var moved = p - last;
        moved.Y = 0f;
        if (moved.LengthSquared() < spacing * spacing) return;
        // A jump (a respawn, a teleport) leaves no streak across the field.
        if (moved.LengthSquared() > 4f)
        {
            last = p;
            return;
        }
        // Prints follow the way the tank went; the hull may still be turning towards it.
        var forward = moved;
        var right = Transform.Right;
        var mid = (p + last) * 0.5f;
        var length = moved.Length() * 1.15f;
        marks.Stamp(mid - right * trackOffset, forward, printWidth, length);
        marks.Stamp(mid + right * trackOffset, forward, printWidth, length);
        last = p;
    }
}

using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Cameras;

/// A wall that turns see-through while it stands between the battle camera and the player's tank, so
/// the tank is never lost behind it. The battle scene builder puts one on every wall; the camera's
/// <see cref="WallFader"/> marks the walls its sight line crosses, and the wall fades itself in and out.
public sealed class SeeThroughWall : Behaviour
{
    // Tuning.
    public float seeThroughAlpha = 0.3f;
    public float fadeSpeed = 6f;

    // Run-time state.
    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    private float[] baseAlpha = Array.Empty<float>();
    private long occludedFrame = -10;
    private float alpha = 1f;

    /// The current opacity factor, 1 fully solid.
    public float Alpha => alpha;

    /// Marks the wall as hiding the tank during this frame.
    public void MarkOccluding() => occludedFrame = Time.FrameCount;

    protected override void Start()
    {
        var found = new List<MeshRenderer>();
        Entity.GetComponentsInChildren(found);
        renderers = found.ToArray();
        baseAlpha = new float[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            // Each wall owns its materials, so fading one never fades another sharing a material.
            renderers[i].Material = renderers[i].Material.Clone();
            baseAlpha[i] = renderers[i].Material.Color.A;
        }
    }

    protected override void LateUpdate()
    {
        // The fader marks during this frame's late update or the one before, whichever ran first.
        var wanted = Time.FrameCount - occludedFrame <= 1 ? seeThroughAlpha : 1f;
        if (alpha == wanted) return;
        var step = fadeSpeed * Time.UnscaledDeltaTime;
        alpha = alpha < wanted ? MathF.Min(wanted, alpha + step) : MathF.Max(wanted, alpha - step);
        for (int i = 0; i < renderers.Length; i++)
        {
            var m = renderers[i].Material;
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, baseAlpha[i] * alpha);
        }
    }
}

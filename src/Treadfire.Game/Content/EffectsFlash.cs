using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// The bright core of a flash or fireball: the entity swells from <see cref="startScale"/> to
/// <see cref="endScale"/> while its glow fades out over <see cref="duration"/> seconds of game time
/// (a paused battle holds the fireball in place). Effect templates put it next to a mesh renderer
/// whose material belongs to that one effect.
public sealed class EffectsFlash : Behaviour
{
    // Tuning, set by the effect template.
    public float startScale = 0.2f;
    public float endScale = 1f;
    public float duration = 0.3f;

    /// Swells on real time instead: a flash that must play while the game is frozen.
    public bool realTime;

    private MeshRenderer? flashRenderer;
    private PointLight? flashLight;
    private float baseIntensity;
    private Color baseColor;
    private Color baseEmission;
    private float age;

    protected override void Awake()
    {
        flashRenderer = GetComponent<MeshRenderer>();
        if (flashRenderer is not null)
        {
            baseColor = flashRenderer.Material.Color;
            baseEmission = flashRenderer.Material.Emission;
        }
        flashLight = GetComponent<PointLight>();
        if (flashLight is not null) baseIntensity = flashLight.Intensity;
        Transform.LocalScale = new Vector3(startScale);
    }

    protected override void OnRevive(Component prototype)
    {
        var p = (EffectsFlash)prototype;
        startScale = p.startScale;
        endScale = p.endScale;
        duration = p.duration;
        realTime = p.realTime;
        flashRenderer = null;
        flashLight = null;
        baseIntensity = 0f;
        baseColor = default;
        baseEmission = default;
        age = 0f;
    }

    protected override void Update()
    {
        if (age >= duration) return;
        age += realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var t = duration <= 0f ? 1f : MathF.Min(1f, age / duration);
        // Fast at first, then easing out: a blast front slows as it grows.
        var grow = 1f - (1f - t) * (1f - t);
        Transform.LocalScale = new Vector3(startScale + (endScale - startScale) * grow);
        var fade = 1f - t;
        if (flashLight is not null)
        {
            // Light dies faster than the glow: a blink, not a lamp.
            flashLight.Intensity = baseIntensity * fade * fade;
            if (t >= 1f) flashLight.Enabled = false;
        }
        if (flashRenderer is null) return;
        var material = flashRenderer.Material;
        material.Color = baseColor.WithAlpha(baseColor.A * fade);
        material.Emission = new Color(baseEmission.R * fade, baseEmission.G * fade, baseEmission.B * fade, baseEmission.A);
        if (t >= 1f) flashRenderer.Enabled = false;
    }
}

using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// Makes a small glowing part of a special shell come alive: the armed grenade's lamp blinks on game
/// time, a missile's exhaust flickers every frame. It only dims and brightens the part's own material,
/// so a shell that exploded (and hid its renderers) stays dark. Shell templates put it on the part.
public sealed class LauncherWeaponsBlink : Behaviour
{
    // Tuning, set by the shell template.
    public float period = 0.5f;
    public bool flicker;

    private MeshRenderer? lamp;
    private Color baseColor;
    private Color baseEmission;
    private float age;

    protected override void Awake()
    {
        lamp = GetComponent<MeshRenderer>();
        if (lamp is null) return;
        baseColor = lamp.Material.Color;
        baseEmission = lamp.Material.Emission;
    }

    protected override void OnRevive(Component prototype)
    {
        var p = (LauncherWeaponsBlink)prototype;
        period = p.period;
        flicker = p.flicker;
        lamp = null;
        baseColor = default;
        baseEmission = default;
        age = 0f;
    }

    protected override void Update()
    {
        if (lamp is null) return;
        age += Time.DeltaTime;
        float level = flicker
            ? Random.Range(0.55f, 1.15f)
            : (age % period) < period * 0.35f ? 1.2f : 0.18f;
        var material = lamp.Material;
        material.Color = new Color(baseColor.R * level, baseColor.G * level, baseColor.B * level, baseColor.A);
        material.Emission = new Color(baseEmission.R * level, baseEmission.G * level, baseEmission.B * level, baseEmission.A);
    }
}

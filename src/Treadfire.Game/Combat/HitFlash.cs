using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Combat;

/// Flashes a fighter white for a moment whenever its <see cref="Health"/> drops, so a hit reads at a
/// glance. The enemy templates carry it next to their health; it lights the emission of every lit mesh
/// of the fighter and puts each one back as it was.
public sealed class HitFlash : Behaviour
{
    // Tuning.
    public float flashSeconds = 0.09f;
    public Color flashColor = new(1f, 1f, 1f, 1f);
    /// How far towards white the flash takes the colour of each mesh (0..1).
    public float strength = 0.75f;

    private Health? health;
    private float lastHealth;
    private MeshRenderer[] renderers = Array.Empty<MeshRenderer>();
    private Color[] emission = Array.Empty<Color>();
    private float left;

    /// Whether the fighter shows its flash now.
    public bool IsFlashing => left > 0f;

    protected override void Start()
    {
        health = GetComponent<Health>();
        if (health is null) return;
        lastHealth = health.Current;
        health.Changed += OnChanged;
        var found = new List<MeshRenderer>();
        Entity.GetComponentsInChildren(found, includeInactive: true);
        // Glowing parts (lamps, muzzle flashes) keep their own light.
        found.RemoveAll(r => r.Material.Unlit || r.Material.Emission != Color.Black);
        renderers = found.ToArray();
        emission = new Color[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            // The flash writes the emission of the mesh's own material, so it must not be shared.
            renderers[i].Material = renderers[i].Material.Clone();
            emission[i] = renderers[i].Material.Emission;
        }
    }

    protected override void OnDestroy()
    {
        if (health is not null) health.Changed -= OnChanged;
    }

    private void OnChanged(Health h)
    {
        var dropped = h.Current < lastHealth;
        lastHealth = h.Current;
        if (!dropped || h.IsDead || h.Current <= 0f) return;
        if (left <= 0f) Light(true);
        left = flashSeconds;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        // Real time: a blow that freezes the battle (its last) still ends its flash.
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) Light(false);
    }

    private void Light(bool on)
    {
        for (int i = 0; i < renderers.Length; i++)
        {
            renderers[i].Material.Emission = on
                ? new Color(flashColor.R * strength, flashColor.G * strength, flashColor.B * strength, 1f)
                : emission[i];
        }
    }
}

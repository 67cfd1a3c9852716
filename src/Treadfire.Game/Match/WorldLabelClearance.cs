using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Match;

/// Keeps the battle's floating labels (enemy life bars, "+15$") off the HUD's panels. They are drawn
/// under the HUD anyway; one that slides under a panel is faded out as well, so a bar never peeks half
/// out of the enemy counter or the status chip. The HUD template puts it on the in-game page and names
/// the panels to keep clear; it looks after every world canvas of the scene once per frame.
public sealed class WorldLabelClearance : Behaviour
{
    // Set by the HUD template: the panels no label may show through.
    public RectTransform[] panels = Array.Empty<RectTransform>();
    public float fadeSpeed = 10f;

    protected override void LateUpdate()
    {
        // The interface keeps the live canvases; no need to search the scene for them.
        var canvases = Runtime.UI.Canvases;
        var step = fadeSpeed * Time.UnscaledDeltaTime;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsWorldSpace || !canvas.Entity.ActiveInHierarchy) continue;
            var rect = canvas.Entity.GetComponent<RectTransform>();
            if (rect is null) continue;
            var panel = canvas.Entity.GetComponent<Panel>() ?? canvas.Entity.AddComponent<Panel>();
            var wanted = Covered(rect.GetScreenRect()) ? 0f : 1f;
            if (panel.alpha != wanted)
                panel.alpha = panel.alpha < wanted ? MathF.Min(wanted, panel.alpha + step) : MathF.Max(wanted, panel.alpha - step);
        }
    }

    /// Whether a label's screen rectangle reaches under one of the panels.
    public bool Covered(UiRect label)
    {
        if (label.Width <= 0f || label.Height <= 0f) return false;
        for (int i = 0; i < panels.Length; i++)
        {
            var p = panels[i];
            if (p.Entity.ActiveInHierarchy && p.GetScreenRect().Overlaps(label)) return true;
        }
        return false;
    }
}

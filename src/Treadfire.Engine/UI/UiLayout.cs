using System.Numerics;
using Treadfire.Engine.Core;

namespace Treadfire.Engine.UI;

/// Lays out every live canvas top-down into a flat list of nodes in draw order: canvases from the
/// bottom (far world canvases) to the top (highest screen sort order), each tree depth first with later
/// siblings after earlier ones. Hit testing walks the same list backwards, so what is drawn on top is
/// hit first. Reused from frame to frame; building it allocates nothing once the lists have grown.
public sealed class UiLayout
{
    private readonly List<(Canvas Canvas, LayoutFrame Frame)> _order = new();

    private readonly List<UiNode> _nodes = new();

    internal UiLayout() { }

    public IReadOnlyList<UiNode> Nodes => _nodes;

    /// Size of the render target the nodes were laid out for.
    public Vector2 TargetSize { get; private set; }

    internal void Build(IReadOnlyList<Canvas> canvases, Vector2 targetSize, Rendering.Camera? camera)
    {
        TargetSize = targetSize;
        _nodes.Clear();
        _order.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsLive || !c.Entity.IsAlive || !c.IsRootCanvas) continue;
            c.SortDepth = 0f;
            if (!c.TryGetRootFrame(targetSize, camera, out var frame)) continue;
            InsertSorted(c, frame);
        }
        for (int i = 0; i < _order.Count; i++)
        {
            var (c, frame) = _order[i];
            var rt = c.Entity.GetComponent<RectTransform>();
            if (rt is null || !rt.IsLive) continue;
            AddNode(c.Entity, rt, frame, 1f, true, true, false, default);
        }
    }

    // Draw order: world canvases far to near, then screen canvases by sort order; ties keep the order
    // the canvases went live in. A handful of canvases: insertion keeps it stable and allocation free.
    private void InsertSorted(Canvas c, in LayoutFrame frame)
    {
        var i = _order.Count;
        while (i > 0 && Before(c, _order[i - 1].Canvas)) i--;
        _order.Insert(i, (c, frame));
    }

    private static bool Before(Canvas a, Canvas b)
    {
        if (a.IsWorldSpace != b.IsWorldSpace) return a.IsWorldSpace;
        if (a.IsWorldSpace && a.SortDepth != b.SortDepth) return a.SortDepth > b.SortDepth;
        if (a.sortOrder != b.sortOrder) return a.sortOrder < b.sortOrder;
        return a.RegistrationOrder < b.RegistrationOrder;
    }

    private void AddNode(Entity e, RectTransform rt, in LayoutFrame frame, float alpha, bool takesInput,
        bool interactable, bool clipped, UiRect clip)
    {
        var panel = e.GetComponent<Panel>();
        if (panel is { IsLive: true })
        {
            alpha *= panel.alpha;
            takesInput &= panel.takesInput;
            interactable &= panel.interactable;
        }
        var screenRect = frame.ScreenRect;
        _nodes.Add(new UiNode
        {
            Entity = e,
            Rect = rt,
            Canvas = frame.Canvas,
            Scale = frame.Scale,
            ScreenRect = screenRect,
            Alpha = alpha,
            TakesInput = takesInput,
            Interactable = interactable,
            Clipped = clipped,
            Clip = clip,
        });
        if (e.GetComponent<RectMask>() is { IsLive: true })
        {
            clip = clipped ? clip.Intersect(screenRect) : screenRect;
            clipped = true;
        }
        var children = e.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Entity;
            if (!child.ActiveSelf || !child.IsAlive) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt is null || !crt.IsLive) continue;
            var cf = crt.ComputeChildFrame(frame);
            AddNode(child, crt, cf, alpha, takesInput, interactable, clipped, clip);
        }
    }
}

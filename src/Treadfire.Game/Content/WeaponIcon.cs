using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;

namespace Treadfire.Game.Content;

/// Draws a weapon's icon for the shop from the weapon's own model: every part of the template is
/// seen from the side (forward to the right, up as up) and drawn as a flat shape in its own colour,
/// scaled to fit the icon's area. A new weapon therefore gets its icon with its model.
public static class WeaponIcon
{
    private readonly record struct Piece(float Left, float Top, float Right, float Bottom, float Depth, Color Color, bool Round);

    public static void Build(Scene scene, RectTransform area, Template weapon)
    {
        var root = weapon.Prototype;
        var renderers = root.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var pieces = new List<Piece>();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var r in renderers)
        {
            if (r.Primitive == PrimitiveMesh.Plane) continue;
            float l = float.MaxValue, b = float.MaxValue, rt = float.MinValue, t = float.MinValue, depth = 0f;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = root.Transform.InverseTransformPoint(r.Transform.TransformPoint(corner));
                l = MathF.Min(l, p.Z);
                rt = MathF.Max(rt, p.Z);
                b = MathF.Min(b, p.Y);
                t = MathF.Max(t, p.Y);
                depth += p.X / 8f;
            }
            var color = r.Material.Color.WithAlpha(1f);
            var glow = r.Material.Emission;
            if (glow.R + glow.G + glow.B > 0.01f) color = Color.Lerp(color, glow.WithAlpha(1f), 0.5f);
            pieces.Add(new Piece(l, t, rt, b, depth, color, r.Primitive is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder));
            minX = MathF.Min(minX, l);
            maxX = MathF.Max(maxX, rt);
            minY = MathF.Min(minY, b);
            maxY = MathF.Max(maxY, t);
        }
        if (pieces.Count == 0) return;

        // Far side first, so nearer parts are drawn over it.
        pieces.Sort((a, c) => c.Depth.CompareTo(a.Depth));
        var size = area.SizeDelta;
        var w = MathF.Max(maxX - minX, 0.01f);
        var h = MathF.Max(maxY - minY, 0.01f);
        var scale = MathF.Min(size.X * 0.9f / w, size.Y * 0.8f / h);
        var offset = new Vector2((size.X - w * scale) * 0.5f, (size.Y - h * scale) * 0.5f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var pw = MathF.Max((p.Right - p.Left) * scale, 2f);
            var ph = MathF.Max((p.Top - p.Bottom) * scale, 2f);
            var x = offset.X + (p.Left - minX) * scale;
            var y = offset.Y + (maxY - p.Top) * scale;
            var rect = HudStyle.Element(scene, area.Transform, "Part" + i).Place(Vector2.Zero, Vector2.Zero, new(x, y), new(pw, ph));
            var radius = p.Round ? MathF.Min(pw, ph) * 0.5f : MathF.Min(3f, MathF.Min(pw, ph) * 0.3f);
            HudStyle.Box(rect, Sprite.RoundedRect(radius), p.Color);
        }
    }
}

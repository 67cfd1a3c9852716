using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Enemies;

namespace Treadfire.Game.Match;

/// The battle HUD's edge markers: every living enemy that is off screen gets a chevron on the screen's
/// edge, pointing at it, in the colour of its kind, so nobody shoots from out of sight without a cue.
/// The HUD template puts it on the in-game page with a container for its markers; it keeps a fixed pool
/// and moves the markers each frame, after the camera has moved.
public sealed class EnemyMarkers : Behaviour
{
    // Tuning, set by the HUD template.
    public RectTransform? container;
    public int poolSize = 24;
    public float markerSize = 30f;
    /// Distance of the markers from the screen's edges, in canvas units.
    public float edgeMargin = 34f;
    /// The HUD's panels along the edges (status chip, enemy counter, buttons): a marker that would sit
    /// on one moves inwards along its line until it clears it.
    public RectTransform[] panels = Array.Empty<RectTransform>();
    public float panelGap = 6f;

    public static readonly Color LightTankColor = Color.FromHex("#E5533D");
    public static readonly Color HunterColor = Color.FromHex("#FF8A2B");
    public static readonly Color HeavyTankColor = Color.FromHex("#C0304A");
    public static readonly Color TurretColor = Color.FromHex("#FFC23D");

    private readonly List<EnemyAI> enemies = new();
    private Image[] markers = Array.Empty<Image>();
    private RectTransform[] rects = Array.Empty<RectTransform>();
    private Canvas? canvas;

    /// How many markers show this frame.
    public int VisibleCount { get; private set; }

    /// The marker image at <paramref name="index"/> of the pool (for the HUD's tests and the dump).
    public Image Marker(int index) => markers[index];

    /// The colour of an enemy's marker: by how it moves, heavy tanks (more than one gun) apart.
    public static Color ColorOf(EnemyAI enemy) => enemy.type switch
    {
        EnemyAI.EnemyType.Turret => TurretColor,
        EnemyAI.EnemyType.ChasingTank => HunterColor,
        _ => enemy.weaponMountPoints.Length > 1 ? HeavyTankColor : LightTankColor,
    };

    protected override void Start()
    {
        canvas = Entity.GetComponentInParent<Canvas>();
        var parent = container is not null ? container.Transform : Transform;
        markers = new Image[poolSize];
        rects = new RectTransform[poolSize];
        for (int i = 0; i < poolSize; i++)
        {
            var e = Scene.CreateEntity("EnemyMarker" + i, parent);
            var rect = e.AddComponent<RectTransform>().Place(Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(markerSize, markerSize));
            var image = e.AddComponent<Image>();
            image.sprite = Sprite.Pointer;
            image.raycastTarget = false;
            e.SetActive(false);
            markers[i] = image;
            rects[i] = rect;
        }
    }

    protected override void LateUpdate()
    {
        var camera = Runtime.Rendering.MainCamera;
        var shown = 0;
        if (camera is not null && canvas is not null)
        {
            var scale = canvas.ScaleFactor;
            var size = new Vector2(Runtime.Screen.Width, Runtime.Screen.Height) / scale;
            enemies.Clear();
            Scene.FindObjectsOfType(enemies);
            for (int i = 0; i < enemies.Count && shown < markers.Length; i++)
            {
                var enemy = enemies[i];
                if (!enemy.isAlive || !enemy.Entity.ActiveInHierarchy) continue;
                if (!EdgePoint(camera, enemy.Transform.Position + new Vector3(0f, 0.5f, 0f), scale, size, out var point, out var angle)) continue;
                var marker = markers[shown];
                marker.color = ColorOf(enemy);
                marker.rotation = angle;
                rects[shown].AnchoredPosition = point;
                if (!marker.Entity.ActiveSelf) marker.Entity.SetActive(true);
                shown++;
            }
        }
        for (int i = shown; i < markers.Length; i++)
            if (markers[i].Entity.ActiveSelf) markers[i].Entity.SetActive(false);
        VisibleCount = shown;
    }

    /// Where on the edge (canvas units) the marker of a world point goes and which way it points;
    /// false when the point is on screen and needs none.
    public bool EdgePoint(Camera camera, Vector3 world, float scale, Vector2 canvasSize, out Vector2 point, out float angle)
    {
        var p = camera.WorldToScreenPoint(world);
        var screen = new Vector2(p.X, p.Y) / scale;
        var behind = p.Z <= camera.nearClipPlane;
        point = default;
        angle = 0f;
        if (!behind && screen.X >= 0f && screen.Y >= 0f && screen.X <= canvasSize.X && screen.Y <= canvasSize.Y) return false;

        var centre = canvasSize * 0.5f;
        var d = screen - centre;
        // Behind the eye the projection mirrors: the enemy lies the other way round.
        if (behind) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        var min = new Vector2(edgeMargin, edgeMargin);
        var max = canvasSize - new Vector2(edgeMargin, edgeMargin);
        point = centre + d * ToEdge(centre, d, min, max);
        // Each panel is passed at most once: walk on along the line to its far side.
        for (int i = 0; i < panels.Length; i++)
        {
            if (!Blocking(point, scale, out var r)) break;
            var t = ExitDistance(centre, d, point, r);
            point = centre + d * t;
        }
        angle = MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg;
        return true;
    }

    /// The first panel (in canvas units, grown by half a marker and the gap) that covers the point.
    private bool Blocking(Vector2 point, float scale, out UiRect covered)
    {
        var grow = markerSize * 0.5f + panelGap;
        for (int i = 0; i < panels.Length; i++)
        {
            var p = panels[i];
            if (!p.Entity.ActiveInHierarchy) continue;
            var s = p.GetScreenRect();
            var r = new UiRect(s.X / scale - grow, s.Y / scale - grow, s.Width / scale + grow * 2f, s.Height / scale + grow * 2f);
            if (r.Contains(point))
            {
                covered = r;
                return true;
            }
        }
        covered = default;
        return false;
    }

    /// How far from the centre along d the line leaves rectangle r again, walking inwards from the edge
    /// point (towards the centre).
    private static float ExitDistance(Vector2 centre, Vector2 d, Vector2 from, UiRect r)
    {
        var tFrom = (from - centre).Length() / d.Length();
        var best = 0f;
        // Of the rectangle's four sides, the crossing nearest below tFrom is where the line comes out.
        Consider(d.X != 0f ? (r.X - centre.X) / d.X : float.NaN);
        Consider(d.X != 0f ? (r.XMax - centre.X) / d.X : float.NaN);
        Consider(d.Y != 0f ? (r.Y - centre.Y) / d.Y : float.NaN);
        Consider(d.Y != 0f ? (r.YMax - centre.Y) / d.Y : float.NaN);
        return best;

        void Consider(float t)
        {
            if (float.IsNaN(t) || t >= tFrom || t <= best) return;
            var p = centre + d * t;
            const float e = 0.01f;
            if (p.X >= r.X - e && p.X <= r.XMax + e && p.Y >= r.Y - e && p.Y <= r.YMax + e) best = t;
        }
    }

    /// How far to walk from the centre along d to the first side of the rectangle min..max.
    private static float ToEdge(Vector2 centre, Vector2 d, Vector2 min, Vector2 max)
    {
        var tx = d.X > 0f ? (max.X - centre.X) / d.X : d.X < 0f ? (min.X - centre.X) / d.X : float.PositiveInfinity;
        var ty = d.Y > 0f ? (max.Y - centre.Y) / d.Y : d.Y < 0f ? (min.Y - centre.Y) / d.Y : float.PositiveInfinity;
        return MathF.Min(tx, ty);
    }


}

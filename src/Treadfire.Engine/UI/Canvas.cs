using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;

namespace Treadfire.Engine.UI;

/// The root of a tree of UI elements. Every element below it carries a <see cref="RectTransform"/>;
/// the canvas's own rect transform gives a world canvas its size (a screen canvas always covers the
/// window). Live canvases register with the runtime's <see cref="EventSystem"/>, which hit-tests them
/// and hands them to the desktop renderer, topmost last.
///
/// Screen canvases are laid out in reference pixels: a 1280x720 window shows them 1:1, any other size
/// scales them by <see cref="ScaleFactor"/> and the canvas rectangle becomes window size / scale.
/// World canvases sit at their entity's position, always drawn facing the camera, and shrink with
/// distance: <see cref="worldScale"/> world units per canvas unit.
/// A canvas nested under another canvas is just a child element of the outer one.
public sealed class Canvas : Component
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpace;
    public CanvasScaleMode scaleMode = CanvasScaleMode.Fit;

    /// Higher sort orders are drawn over lower ones and get the pointer first. Screen canvases always
    /// lie over world canvases; world canvases among themselves are ordered far to near.
    public int sortOrder;

    /// World canvases: world units covered by one canvas unit (0.01: a 200 wide bar is 2 units wide).
    public float worldScale = 0.01f;

    /// World canvases: also turn the entity itself towards the camera each frame, so anything 3D
    /// parented to it follows the billboard.
    public bool faceCamera = true;

    internal int RegistrationOrder;
    internal float SortDepth;

    /// Scale from reference pixels to window pixels of a screen canvas for the current window.
    public float ScaleFactor => ComputeScale(new Vector2(Runtime.Screen.Width, Runtime.Screen.Height));

    public bool IsWorldSpace => renderMode == CanvasRenderMode.WorldSpace;

    /// Screen scale for a render target of the given size.
    public float ComputeScale(Vector2 targetSize)
    {
        var sx = targetSize.X / ScreenInfo.ReferenceWidth;
        var sy = targetSize.Y / ScreenInfo.ReferenceHeight;
        var s = scaleMode == CanvasScaleMode.MatchHeight ? sy : MathF.Min(sx, sy);
        return s > 0f ? s : 1f;
    }

    /// Size of a screen canvas in canvas units for a render target of the given size.
    public Vector2 ComputeCanvasSize(Vector2 targetSize) => targetSize / ComputeScale(targetSize);

    /// True when no ancestor carries a canvas: this one is laid out on its own.
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.Entity.GetComponent<Canvas>() is { IsDestroyed: false }) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        if (Entity.GetComponent<RectTransform>() is null) Entity.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => Runtime.UI.Register(this);

    protected override void OnDisable() => Runtime.UI.Unregister(this);

    /// The frame of the canvas itself for a render target of <paramref name="targetSize"/> pixels.
    /// A world canvas needs a main camera and must be in front of it.
    internal bool TryGetRootFrame(Vector2 targetSize, out LayoutFrame frame) =>
        TryGetRootFrame(targetSize, renderMode == CanvasRenderMode.WorldSpace ? Runtime.Rendering.MainCamera : null, out frame);

    internal bool TryGetRootFrame(Vector2 targetSize, Camera? cam, out LayoutFrame frame)
    {
        if (renderMode == CanvasRenderMode.ScreenSpace)
        {
            var s = ComputeScale(targetSize);
            frame = new LayoutFrame(new UiRect(0f, 0f, targetSize.X / s, targetSize.Y / s), new Vector2(s), Vector2.Zero, this);
            return true;
        }
        frame = default;
        var rt = Entity.GetComponent<RectTransform>();
        if (cam is null || rt is null) return false;
        var world = Transform.Position;
        var p = cam.WorldToScreenPoint(world);
        if (p.Z <= cam.nearClipPlane) return false;
        var screenW = Math.Max(1, Runtime.Screen.Width);
        var screenH = Math.Max(1, Runtime.Screen.Height);
        var toTarget = new Vector2(targetSize.X / screenW, targetSize.Y / screenH);
        // Pixels per world unit at that depth, measured in the render target.
        var pixelsPerUnit = targetSize.Y / (2f * MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f) * p.Z);
        var k = worldScale * pixelsPerUnit * MathF.Abs(Transform.LossyScale.X);
        var size = rt.SizeDelta;
        var anchor = new Vector2(p.X, p.Y) * toTarget;
        var offset = anchor - rt.Pivot * size * k;
        frame = new LayoutFrame(new UiRect(0f, 0f, size.X, size.Y), new Vector2(k), offset, this);
        SortDepth = p.Z;
        return true;
    }

    /// Turns a camera-facing world canvas towards the camera (called once per frame by the event system).
    internal void FaceTowards(Camera cam)
    {
        if (renderMode != CanvasRenderMode.WorldSpace || !faceCamera) return;
        // Same forward as the camera: the canvas's face is then parallel to the view plane.
        Transform.Rotation = cam.Transform.Rotation;
    }
}

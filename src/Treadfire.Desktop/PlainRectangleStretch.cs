using System.Numerics;
using Raylib_cs;

namespace Treadfire.Desktop;

/// The render-scaled 3D view's way to the window on Mesa's llvmpipe. That rasteriser has a fast path
/// for a plain textured rectangle (eight-bit arithmetic, the filtered stretch worked out row by row),
/// several times cheaper than its general shading, which fetches four texels a pixel through gathers.
/// It takes that path only for a framebuffer without a depth buffer that holds blue-green-red-alpha
/// pixels, drawn by a fragment stage that hands on a texture's colour as it is, from a texture in the
/// same pixel order. The window always has a depth buffer, so the view, kept in that order (see
/// <see cref="UseBlueFirst"/>), is stretched into a colour-only target of the window's size, its rows
/// laid top-down as the window's own are, and that target is copied into the window row for row,
/// which the GL does as a plain memory copy. The picture is the GL's own filtered stretch to within
/// two levels of a channel; at 1280x720 a frame costs some 2-2.5 ms of processor time less (a sixth
/// of showcase-plain's, 7-9 % of a battle's), for the target's 3.5 MB.
/// Made by the renderer from the second frame on (the first would wait for the driver to build the
/// path's code); null from <see cref="TryLoad"/> when the driver would not build the fragment stage.
internal sealed unsafe class PlainRectangleStretch : IDisposable
{

    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    private readonly FramebufferStretch _copy;
    private readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> _texImage;
    private readonly Shader _shader;
    private RenderTexture2D _target;
    private bool _hasTarget;

    private PlainRectangleStretch(FramebufferStretch copy, IntPtr texImage, Shader shader)
    {
        _copy = copy;
        _texImage = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)texImage;
        _shader = shader;
    }

    /// Call with the window open (its context current).
    public static PlainRectangleStretch? TryLoad(FramebufferStretch copy)
    {
        var texImage = GlInfo.Function("glTexImage2D");
        if (texImage == IntPtr.Zero) return null;
        var shader = Raylib.LoadShaderFromMemory(null, CopyFragment);
        // A stage the driver would not build comes back as raylib's own.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new PlainRectangleStretch(copy, texImage, shader);
    }

    /// Gives <paramref name="texture"/> (its contents are lost) blue-green-red-alpha pixels: for a
    /// format without a stated size the driver keeps the pixel order it is handed. Edges clamp, so the
    /// stretch's border pixels never blend in the opposite edge (and the fast path needs no wrapping).
    public void UseBlueFirst(Texture2D texture)
    {
        Rlgl.EnableTexture(texture.Id);
        _texImage(GlEnum.Texture2D, 0, (int)GlEnum.UnsizedRgba, texture.Width, texture.Height, 0, GlEnum.Bgra, GlEnum.UnsignedByte, null);
        Rlgl.DisableTexture();
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
    }

    /// Stretches <paramref name="view"/> (a render texture's colour, its rows bottom-up as the GL
    /// draws them) over the whole window of <paramref name="width"/> x <paramref name="height"/>
    /// pixels without blending and leaves the window bound; false, with nothing drawn, when the
    /// target cannot be made. Whatever was batched must be drawn first.
    public bool Present(Texture2D view, int width, int height)
    {
        if (!EnsureTarget(width, height)) return false;
        Raylib.BeginTextureMode(_target);
        // Y grows upwards here, so the rows land top-down like the window's and the copy below
        // needs no flip.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, 0, height, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        // The flip turns the rectangle's winding round.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(_shader);
        Raylib.DrawTexturePro(view, new Rectangle(0, 0, view.Width, -view.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        _copy.CopyRows(_target.Id, 0u, width, height);
        return true;
    }

    /// The colour-only, blue-first target of <paramref name="width"/> x <paramref name="height"/>,
    /// its rows laid top-down, for a picture made elsewhere to reach the window through
    /// <see cref="CopyToWindow"/>; false when it cannot be made.
    public bool TryTarget(int width, int height, out Texture2D colour)
    {
        var ok = EnsureTarget(width, height);
        colour = ok ? _target.Texture : default;
        return ok;
    }

    /// Copies the target (see <see cref="TryTarget"/>) into the window and leaves the window bound.
    public void CopyToWindow(int width, int height) => _copy.CopyRows(_target.Id, 0u, width, height);

    private bool EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        ReleaseTarget();
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (texture == 0) return false;
        var colour = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        UseBlueFirst(colour);
        var framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        _target = new RenderTexture2D { Id = framebuffer, Texture = colour };
        _hasTarget = true;
        if (Rlgl.FramebufferComplete(framebuffer)) return true;
        ReleaseTarget();
        return false;
    }

    private void ReleaseTarget()
    {
        if (!_hasTarget) return;
        // No depth attachment: the framebuffer and its one texture are all there is.
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Texture.Id);
        _hasTarget = false;
    }

    public void Dispose()
    {
        ReleaseTarget();
        Raylib.UnloadShader(_shader);
    }
}

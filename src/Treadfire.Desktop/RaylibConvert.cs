using System.Numerics;
using EngineColor = Treadfire.Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;

namespace Treadfire.Desktop;

/// Conversions between the engine's world and raylib's. The game's world is left-handed (+X right,
/// +Y up, +Z forward) and OpenGL's is right-handed, so every position, direction and matrix crosses
/// over mirrored in Z. The picture on screen stays the same, so a triangle that runs counter-clockwise
/// on screen in the game's view is one of OpenGL's front faces too.
internal static class RaylibConvert
{
    /// Scale(1, 1, -1): applied after the world matrix.
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// A System.Numerics world matrix (row vectors) as the column-major matrix raylib takes, mirrored.
    public static Matrix4x4 ToGlMatrix(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    public static RlColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Vector4 ToVector4(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public static Vector3 ToVector3(EngineColor c) => new(c.R, c.G, c.B);
}

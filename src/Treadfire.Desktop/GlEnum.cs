namespace Treadfire.Desktop;

/// The few GL enum values the desktop code hands to GL functions it calls itself (through
/// <see cref="GlInfo.Function"/>), where raylib has no call for them.
internal static class GlEnum
{
    public const uint Texture2D = 0x0DE1;
    public const uint UnsizedRgba = 0x1908;
    public const uint Bgra = 0x80E1;
    public const uint UnsignedByte = 0x1401;
    public const uint ReadFramebuffer = 0x8CA8;
    public const uint DrawFramebuffer = 0x8CA9;
}

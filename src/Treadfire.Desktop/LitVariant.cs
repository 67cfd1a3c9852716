using Treadfire.Engine.Rendering;

namespace Treadfire.Desktop;

/// One kind of lit draw: the program (pattern, lit or unlit, with or without point lights, one model
/// matrix or one per instance, vertex colours, level ground) and the pass it draws in (see-through
/// surfaces blend into what is behind them). Software GL builds machine code for each program the
/// first time it draws with it, and again for each pass, so each of these is one build.
internal readonly record struct LitVariant(TextureKind Pattern, bool Unlit, bool Lights, bool Instanced, bool Color, bool Level, bool SeeThrough)
{
    public static readonly int PatternCount = Enum.GetValues<TextureKind>().Length;

    /// How many program slots there are (see <see cref="Slot"/>).
    public static int SlotCount => PatternCount * 32;

    /// The program's slot in the renderer's table; the pass does not change the program.
    public int Slot => (int)Pattern * 32 + (Level ? 16 : 0) + (Lights ? 8 : 0) + (Unlit ? 4 : 0) + (Instanced ? 2 : 0) + (Color ? 1 : 0);

    /// The pattern a material draws with (an unknown one draws plain).
    public static TextureKind PatternOf(Material m) => (uint)m.Texture < (uint)PatternCount ? m.Texture : TextureKind.None;

    /// The draw of material <paramref name="m"/> on <paramref name="mesh"/>: unlit surfaces never
    /// take point lights, and only a lit one is ever drawn as level ground.
    public static LitVariant Of(Material m, Mesh mesh, bool instanced, bool level, bool pointLights, bool seeThrough) =>
        new(PatternOf(m), m.Unlit, pointLights && !m.Unlit, instanced, mesh.Colors is not null, level && !m.Unlit, seeThrough);
}

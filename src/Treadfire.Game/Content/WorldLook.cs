using System.Numerics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// How one world looks: the sky, the ground and its pattern, the walls, the sun and its fill light, and
/// the props that stand around the battlefield. A level file's "look:" header picks one by name; the
/// battle scene builder reads only these values, so a new world is a new entry here.
public sealed record WorldLook(
    string Name,
    Color Sky,
    Color Ground,
    TextureKind GroundPattern,
    Color GroundPatternColor,
    Color Apron,
    Color ApronPatternColor,
    Color Wall,
    TextureKind WallPattern,
    Color WallPatternColor,
    Color WallCap,
    Color SunColor,
    float SunIntensity,
    Vector3 SunDirection,
    Color AmbientSky,
    Color AmbientGround,
    float AmbientIntensity,
    WorldLook.PropKind Props)
{
    /// What stands on the apron around the walls.
    public enum PropKind
    {
        /// Sun-bleached rocks and sandbag piles.
        Rocks,

        /// Snowy pines.
        Pines,

        /// Lamp posts with lit heads, and pipe stacks.
        Lamps,
    }

    /// World 1: a sand yard in afternoon sun, grey concrete walls.
    public static readonly WorldLook Sand = new(
        "sand",
        Sky: Color.FromHex("#9CC9E8"),
        Ground: Color.FromHex("#E3C993"),
        GroundPattern: TextureKind.Grid,
        GroundPatternColor: new Color(0.45f, 0.33f, 0.16f, 0.10f),
        Apron: Color.FromHex("#CDB27D"),
        ApronPatternColor: new Color(0f, 0f, 0f, 0.12f),
        Wall: Color.FromHex("#9BA1A8"),
        WallPattern: TextureKind.Noise,
        WallPatternColor: new Color(0f, 0f, 0f, 0.18f),
        WallCap: Color.FromHex("#6F767E"),
        SunColor: new Color(1f, 0.97f, 0.9f),
        SunIntensity: 1.05f,
        SunDirection: new Vector3(0.45f, -1f, 0.55f),
        AmbientSky: new Color(0.52f, 0.58f, 0.68f),
        AmbientGround: new Color(0.36f, 0.32f, 0.27f),
        AmbientIntensity: 1f,
        Props: PropKind.Rocks);

    /// World 2: a snowy forest base under a cold bright sky, dark timber-clad walls with snow on top.
    public static readonly WorldLook Snow = new(
        "snow",
        Sky: Color.FromHex("#C9DCEB"),
        Ground: Color.FromHex("#EEF3F7"),
        GroundPattern: TextureKind.Grid,
        GroundPatternColor: new Color(0.30f, 0.42f, 0.58f, 0.10f),
        Apron: Color.FromHex("#DDE6EE"),
        ApronPatternColor: new Color(0.25f, 0.35f, 0.5f, 0.10f),
        Wall: Color.FromHex("#6B5646"),
        WallPattern: TextureKind.Stripes,
        WallPatternColor: new Color(0f, 0f, 0f, 0.16f),
        WallCap: Color.FromHex("#F7FAFC"),
        SunColor: new Color(0.92f, 0.96f, 1f),
        SunIntensity: 0.95f,
        SunDirection: new Vector3(-0.5f, -1f, 0.35f),
        AmbientSky: new Color(0.62f, 0.70f, 0.82f),
        AmbientGround: new Color(0.55f, 0.58f, 0.62f),
        AmbientIntensity: 0.95f,
        Props: PropKind.Pines);

    /// World 3: a night works: dark asphalt plates, steel walls with hazard stripes, a pale moon and
    /// lamps burning round the yard.
    public static readonly WorldLook Night = new(
        "night",
        Sky: Color.FromHex("#1B2236"),
        Ground: Color.FromHex("#4A4F57"),
        GroundPattern: TextureKind.Checker,
        GroundPatternColor: new Color(0f, 0f, 0f, 0.10f),
        Apron: Color.FromHex("#2E3239"),
        ApronPatternColor: new Color(0f, 0f, 0f, 0.2f),
        Wall: Color.FromHex("#4F5863"),
        WallPattern: TextureKind.Stripes,
        WallPatternColor: new Color(0.92f, 0.72f, 0.14f, 0.6f),
        WallCap: Color.FromHex("#30363E"),
        SunColor: new Color(0.70f, 0.78f, 1f),
        SunIntensity: 0.75f,
        SunDirection: new Vector3(0.3f, -1f, -0.45f),
        AmbientSky: new Color(0.36f, 0.40f, 0.58f),
        AmbientGround: new Color(0.30f, 0.26f, 0.22f),
        AmbientIntensity: 0.9f,
        Props: PropKind.Lamps);

    public static readonly IReadOnlyList<WorldLook> All = [Sand, Snow, Night];

    /// The look of a level file's "look:" name; the sand yard for an unknown one.
    public static WorldLook For(string name)
    {
        foreach (var look in All) if (look.Name == name) return look;
        return Sand;
    }
}

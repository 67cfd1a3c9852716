using System.Numerics;
using Treadfire.Engine.Rendering;

namespace Treadfire.Game.Content;

/// How one world looks: the sky, the colours of the generated ground picture (base, drifts, cracks,
/// cell lines), of the wall panels (face, seams, worn edge), the coping and an optional painted band,
/// the sun and its fill light, and the props that stand around the battlefield. A level file's "look:" header picks one by name; the
/// battle scene builder reads only these values, so a new world is a new entry here.
public sealed record WorldLook(
    string Name,
    Color Sky,
    Color Ground,
    Color GroundPatch,
    Color GroundCrack,
    Color Grid,
    Color Apron,
    Color Wall,
    Color WallSeam,
    Color WallWorn,
    Color WallCap,
    Color? WallBand,
    Color TrackMark,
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
        GroundPatch: Color.FromHex("#D4B57C"),
        GroundCrack: Color.FromHex("#9C8158"),
        Grid: new Color(0.45f, 0.33f, 0.16f, 0.16f),
        Apron: Color.FromHex("#CDB27D"),
        Wall: Color.FromHex("#9BA1A8"),
        WallSeam: Color.FromHex("#4E545B"),
        WallWorn: Color.FromHex("#C4C8CC"),
        WallCap: Color.FromHex("#6F767E"),
        WallBand: null,
        TrackMark: new Color(0.36f, 0.27f, 0.16f, 0.32f),
        SunColor: new Color(1f, 0.97f, 0.9f),
        SunIntensity: 1.05f,
        SunDirection: new Vector3(0.45f, -1f, 0.55f),
        AmbientSky: new Color(0.52f, 0.58f, 0.68f),
        AmbientGround: new Color(0.36f, 0.32f, 0.27f),
        AmbientIntensity: 1f,
        Props: PropKind.Rocks);

    /// World 2: a snowy forest base under a cold bright sky, dark timber walls with snow on top.
    public static readonly WorldLook Snow = new(
        "snow",
        Sky: Color.FromHex("#C9DCEB"),
        Ground: Color.FromHex("#E2EAF1"),
        GroundPatch: Color.FromHex("#D0DCE8"),
        GroundCrack: Color.FromHex("#A9BCCD"),
        Grid: new Color(0.30f, 0.42f, 0.58f, 0.14f),
        Apron: Color.FromHex("#DDE6EE"),
        Wall: Color.FromHex("#6B5646"),
        WallSeam: Color.FromHex("#3E3129"),
        WallWorn: Color.FromHex("#8E7763"),
        WallCap: Color.FromHex("#F7FAFC"),
        WallBand: null,
        TrackMark: new Color(0.45f, 0.55f, 0.66f, 0.35f),
        SunColor: new Color(0.92f, 0.96f, 1f),
        SunIntensity: 0.9f,
        SunDirection: new Vector3(-0.5f, -1f, 0.35f),
        AmbientSky: new Color(0.62f, 0.70f, 0.82f),
        AmbientGround: new Color(0.55f, 0.58f, 0.62f),
        AmbientIntensity: 0.95f,
        Props: PropKind.Pines);

    /// World 3: a night works: dark asphalt, steel walls with a yellow hazard band, a pale moon and
    /// lamps burning round the yard.
    public static readonly WorldLook Night = new(
        "night",
        Sky: Color.FromHex("#1B2236"),
        Ground: Color.FromHex("#4A4F57"),
        GroundPatch: Color.FromHex("#40454D"),
        GroundCrack: Color.FromHex("#2A2E33"),
        Grid: new Color(0.85f, 0.75f, 0.35f, 0.12f),
        Apron: Color.FromHex("#2E3239"),
        Wall: Color.FromHex("#4F5863"),
        WallSeam: Color.FromHex("#2B3036"),
        WallWorn: Color.FromHex("#7D8794"),
        WallCap: Color.FromHex("#5A636E"),
        WallBand: Color.FromHex("#E0B12A"),
        TrackMark: new Color(0.12f, 0.13f, 0.15f, 0.4f),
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

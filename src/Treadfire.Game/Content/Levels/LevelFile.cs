using System.Numerics;
using Treadfire.Game.Match;

namespace Treadfire.Game.Content.Levels;

/// A battle scene's layout as read from its level file: the header values and the map, with the map
/// already turned into world-space walls, placements and the player's spawn.
///
/// The map is laid out flat on the ground with its first row farthest away (+Z, "north") and its first
/// column on the left (-X); each character is one square cell of <see cref="CellSize"/> units, and the
/// map is centred on the world origin. <see cref="LevelParser"/> makes these; the battle scene builder
/// reads them.
public sealed class LevelFile
{
    internal LevelFile(
        string fileName, Gameplay.GameMode mode, int world, int level, int arena, Gameplay.CompleteAction completeAction,
        float groundWidth, float groundDepth, float cellSize, string[] map, IReadOnlyDictionary<char, LevelEnemy> enemies,
        string? name, string look, int mapLine)
    {
        Name = name;
        Look = look;
        MapLine = mapLine;
        FileName = fileName;
        Mode = mode;
        World = world;
        Level = level;
        Arena = arena;
        CompleteAction = completeAction;
        GroundWidth = groundWidth;
        GroundDepth = groundDepth;
        CellSize = cellSize;
        Map = map;
        Enemies = enemies;
        Walls = BuildWalls();
        Placements = BuildPlacements(out var spawn, out var kit);
        SpawnPosition = spawn;
        KitSpawnPosition = kit;
    }

    public string FileName { get; }

    /// The level's own name from its header ("The Training Yard"), or null when it has none.
    public string? Name { get; }

    /// The world look the header chose: one of <see cref="LevelParser.Looks"/>.
    public string Look { get; }

    /// The file's line number of the map's first row, so a map cell can be named as file:line:column.
    public int MapLine { get; }
    public Gameplay.GameMode Mode { get; }

    /// World and level numbers of a campaign level (0 for an arena).
    public int World { get; }
    public int Level { get; }

    /// Arena number of a Survival arena (0 for a campaign level).
    public int Arena { get; }

    public Gameplay.CompleteAction CompleteAction { get; }
    public float GroundWidth { get; }
    public float GroundDepth { get; }
    public float CellSize { get; }

    /// Map rows as written, all of the same width.
    public IReadOnlyList<string> Map { get; }
    public int Columns => Map[0].Length;
    public int Rows => Map.Count;

    /// The enemy legend by letter.
    public IReadOnlyDictionary<char, LevelEnemy> Enemies { get; }

    public IReadOnlyList<LevelWall> Walls { get; }
    public IReadOnlyList<LevelPlacement> Placements { get; }
    public Vector3 SpawnPosition { get; }

    /// Where a Survival health kit appears after a cleared wave; null when the map has no 'k'.
    public Vector3? KitSpawnPosition { get; }

    public int EnemyCount
    {
        get
        {
            var n = 0;
            foreach (var p in Placements) if (p.Kind == LevelPlacementKind.Enemy) n++;
            return n;
        }
    }

    /// Centre of a map cell on the ground.
    public Vector3 CellToWorld(int column, int row) =>
        new((column - (Columns - 1) * 0.5f) * CellSize, 0f, ((Rows - 1) * 0.5f - row) * CellSize);

    private LevelWall[] BuildWalls()
    {
        var walls = new List<LevelWall>();
        for (int r = 0; r < Rows; r++)
        {
            var row = Map[r];
            int c = 0;
            while (c < row.Length)
            {
                if (row[c] != LevelParser.WallChar)
                {
                    c++;
                    continue;
                }
                int start = c;
                while (c < row.Length && row[c] == LevelParser.WallChar) c++;
                var a = CellToWorld(start, r);
                var b = CellToWorld(c - 1, r);
                var centre = (a + b) * 0.5f;
                walls.Add(new LevelWall(new Vector3(centre.X, WallHeight * 0.5f, centre.Z),
                    new Vector3((c - start) * CellSize, WallHeight, CellSize)));
            }
        }
        return walls.ToArray();
    }

    /// Walls stand a little taller than a tank so the battlefield reads as a maze from the camera.
    public const float WallHeight = 1.4f;

    private LevelPlacement[] BuildPlacements(out Vector3 spawn, out Vector3? kit)
    {
        spawn = Vector3.Zero;
        kit = null;
        var list = new List<LevelPlacement>();
        for (int r = 0; r < Rows; r++)
        {
            var row = Map[r];
            for (int c = 0; c < row.Length; c++)
            {
                var ch = row[c];
                var at = CellToWorld(c, r);
                switch (ch)
                {
                    case LevelParser.SpawnChar: spawn = at; break;
                    case LevelParser.KitSpawnChar: kit = at; break;
                    case LevelParser.CrateChar: list.Add(new LevelPlacement(LevelPlacementKind.Crate, c, r, at, null)); break;
                    case LevelParser.BarrelChar: list.Add(new LevelPlacement(LevelPlacementKind.Barrel, c, r, at, null)); break;
                    case LevelParser.HealthKitChar: list.Add(new LevelPlacement(LevelPlacementKind.HealthKit, c, r, at, null)); break;
                    default:
                        if (Enemies.TryGetValue(ch, out var enemy))
                            list.Add(new LevelPlacement(LevelPlacementKind.Enemy, c, r, at, enemy));
                        break;
                }
            }
        }
        return list.ToArray();
    }
}

using System.Globalization;

namespace Treadfire.Game.Content.Levels;

/// Proves on the map alone that a level can be played: the player's tank can drive to every enemy and
/// kit, every turret can be shot at from somewhere the tank can stand, nothing starts on top of the
/// player, and the walls close the battlefield. It reads only the grid, so it runs headless in a blink
/// and a level designer (or a player editing a file) finds a dead level before playing it.
///
/// Crates, barrels, kits and enemies do not block the tank here: all of them can be shot away or
/// driven over. Walls are solid for the tank and for shells.
public sealed class LevelChecker
{
    /// Radius of the largest tank of the garage: a level must be playable with any of them.
    public float tankRadius = 0.7f;

    /// The nearest an enemy may start to the player's spawn, in world units.
    public float minEnemyDistance = 8f;

    /// Farthest a turret may be from the cell it is shot at from, in world units (the shells' reach).
    public float maxFireDistance = 40f;

    /// Half the width of a shell's path: a line of fire that grazes a wall corner closer than this is blocked.
    public float shellRadius = 0.15f;

    /// Checks one level; an empty list means it passes.
    public List<string> Check(LevelFile level)
    {
        var faults = new List<string>();
        var cols = level.Columns;
        var spawn = FindSpawn(level);
        if (spawn is null)
        {
            faults.Add(At(level, 0, 0, "no player spawn 'P' in the map"));
            return faults;
        }
        var (sc, sr) = spawn.Value;
        if (!Fits(level, sc, sr))
            faults.Add(At(level, sc, sr, $"the player's tank (radius {Num(tankRadius)}) does not fit at the spawn"));

        var reach = Reachable(level, sc, sr, out var openAt);
        if (openAt is { } open)
            faults.Add(At(level, open.c, open.r, "the map is open here: the tank can drive off the battlefield (expected walls all round)"));

        var spawnPos = level.CellToWorld(sc, sr);
        foreach (var p in level.Placements)
        {
            var what = p.Kind switch
            {
                LevelPlacementKind.Enemy => $"enemy {p.Enemy!.Letter} ({p.Enemy.Kind})",
                LevelPlacementKind.HealthKit => "health kit 'h'",
                LevelPlacementKind.Crate => "crate",
                _ => "barrel",
            };
            var reachable = Near(level, reach, p.Column, p.Row);
            if (p.Kind is LevelPlacementKind.Enemy or LevelPlacementKind.HealthKit && !reachable)
                faults.Add(At(level, p.Column, p.Row, $"{what} cannot be reached by the player's tank from the spawn"));
            if (p.Kind != LevelPlacementKind.Enemy) continue;

            var distance = System.Numerics.Vector3.Distance(p.Position, spawnPos);
            if (distance < minEnemyDistance)
                faults.Add(At(level, p.Column, p.Row, $"{what} starts {Num(distance)} units from the spawn; expected at least {Num(minEnemyDistance)}"));
            if (p.Enemy!.Kind == "turret" && !InLineOfFire(level, reach, p.Column, p.Row))
                faults.Add(At(level, p.Column, p.Row, $"{what} cannot be shot at from any cell the player's tank reaches"));
        }
        if (FindKitSpawn(level) is { } kit && !Near(level, reach, kit.c, kit.r))
            faults.Add(At(level, kit.c, kit.r, "the Survival kit spawn 'k' cannot be reached by the player's tank"));
        return faults;
    }

    /// One line for a report: "file: ok (...)", or the faults, each naming its file, line and column.
    public static string Summary(LevelFile level, IReadOnlyList<string> faults)
    {
        if (faults.Count == 0)
        {
            var kits = 0;
            foreach (var p in level.Placements) if (p.Kind == LevelPlacementKind.HealthKit) kits++;
            return $"{level.FileName}: ok ({level.Columns} x {level.Rows} cells, enemies: {level.EnemyCount}, kits: {kits})";
        }
        return string.Join("; ", faults);
    }

    /// Whether the tank reaches the cell or one of the eight around it: close enough to ram an enemy or
    /// roll over a kit standing snug against a wall.
    private static bool Near(LevelFile level, bool[] reach, int c, int r)
    {
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= level.Columns || nr >= level.Rows) continue;
                if (reach[nr * level.Columns + nc]) return true;
            }
        }
        return false;
    }

    private static (int c, int r)? FindSpawn(LevelFile level) => Find(level, LevelParser.SpawnChar);

    private static (int c, int r)? FindKitSpawn(LevelFile level) => Find(level, LevelParser.KitSpawnChar);

    private static (int c, int r)? Find(LevelFile level, char ch)
    {
        for (int r = 0; r < level.Rows; r++)
        {
            var c = level.Map[r].IndexOf(ch);
            if (c >= 0) return (c, r);
        }
        return null;
    }

    private static bool IsWall(LevelFile level, int c, int r) =>
        c < 0 || r < 0 || c >= level.Columns || r >= level.Rows || level.Map[r][c] == LevelParser.WallChar;

    /// Whether the tank's circle, centred on the cell, stays clear of every wall cell.
    private bool Fits(LevelFile level, int c, int r)
    {
        if (IsWall(level, c, r)) return false;
        var cell = level.CellSize;
        var reachCells = (int)MathF.Ceiling(tankRadius / cell + 0.5f);
        for (int dr = -reachCells; dr <= reachCells; dr++)
        {
            for (int dc = -reachCells; dc <= reachCells; dc++)
            {
                if (dr == 0 && dc == 0) continue;
                var nc = c + dc;
                var nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= level.Columns || nr >= level.Rows) continue;
                if (level.Map[nr][nc] != LevelParser.WallChar) continue;
                // Nearest point of that wall cell's square to our cell's centre.
                var dx = MathF.Max(0f, MathF.Abs(dc) * cell - cell * 0.5f);
                var dz = MathF.Max(0f, MathF.Abs(dr) * cell - cell * 0.5f);
                if (dx * dx + dz * dz < tankRadius * tankRadius - 1e-6f) return false;
            }
        }
        return true;
    }

    /// Flood fill from the spawn over the cells the tank fits in, stepping to the four neighbours. A
    /// step onto the map's border, or off it, means the walls do not close the battlefield.
    private bool[] Reachable(LevelFile level, int sc, int sr, out (int c, int r)? openAt)
    {
        var cols = level.Columns;
        var rows = level.Rows;
        var seen = new bool[cols * rows];
        var queue = new Queue<(int c, int r)>();
        openAt = null;
        seen[sr * cols + sc] = true;
        queue.Enqueue((sc, sr));
        ReadOnlySpan<(int dc, int dr)> steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];
        while (queue.Count > 0)
        {
            var (c, r) = queue.Dequeue();
            if (c == 0 || r == 0 || c == cols - 1 || r == rows - 1) openAt ??= (c, r);
            foreach (var (dc, dr) in steps)
            {
                var nc = c + dc;
                var nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= cols || nr >= rows) continue;
                var i = nr * cols + nc;
                if (seen[i] || !Fits(level, nc, nr)) continue;
                seen[i] = true;
                queue.Enqueue((nc, nr));
            }
        }
        return seen;
    }

    /// Whether some reachable cell has a clear straight shot at the turret's cell.
    private bool InLineOfFire(LevelFile level, bool[] reach, int tc, int tr)
    {
        var cols = level.Columns;
        for (int i = 0; i < reach.Length; i++)
        {
            if (!reach[i]) continue;
            int c = i % cols, r = i / cols;
            if (c == tc && r == tr) return true;
            var dx = (c - tc) * level.CellSize;
            var dz = (r - tr) * level.CellSize;
            if (dx * dx + dz * dz > maxFireDistance * maxFireDistance) continue;
            if (ClearShot(level, c, r, tc, tr, shellRadius)) return true;
        }
        return false;
    }

    /// Whether a shell of the given half width flies from the centre of one cell to the centre of
    /// another without touching a wall cell. Positions are in cell units here.
    public static bool ClearShot(LevelFile level, int fromC, int fromR, int toC, int toR, float halfWidth)
    {
        var w = halfWidth / level.CellSize;
        float ax = fromC + 0.5f, ay = fromR + 0.5f, bx = toC + 0.5f, by = toR + 0.5f;
        var len = MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay));
        if (len < 1e-4f) return !IsWall(level, fromC, fromR);
        var nx = -(by - ay) / len * w;
        var ny = (bx - ax) / len * w;
        var steps = (int)MathF.Ceiling(len * 8f);
        for (int s = 0; s <= steps; s++)
        {
            var t = s / (float)steps;
            var x = ax + (bx - ax) * t;
            var y = ay + (by - ay) * t;
            if (IsWall(level, (int)MathF.Floor(x), (int)MathF.Floor(y))) return false;
            if (IsWall(level, (int)MathF.Floor(x + nx), (int)MathF.Floor(y + ny))) return false;
            if (IsWall(level, (int)MathF.Floor(x - nx), (int)MathF.Floor(y - ny))) return false;
        }
        return true;
    }

    /// "file:line:column: what", the column and line of the map cell in the file.
    private static string At(LevelFile level, int c, int r, string what) =>
        $"{level.FileName}:{level.MapLine + r}:{c + 1}: {what}";

    private static string Num(float f) => f.ToString("0.#", CultureInfo.InvariantCulture);
}

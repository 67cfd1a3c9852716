using System.Numerics;
using Treadfire.Game.Content.Levels;

namespace Treadfire.Game.Autopilot;

/// The autopilot's picture of the battlefield: the level's map as cells, which of them the tank can
/// drive through, breadth-first distances and paths over them, and straight and banked lines of fire.
/// All positions in and out are world positions on the ground; inside, a cell (c, r) covers the square
/// [c, c + 1) x [r, r + 1) of "cell space".
public sealed class AutopilotGrid
{
    private static readonly (int dc, int dr)[] Steps = [(1, 0), (-1, 0), (0, 1), (0, -1)];

    private readonly LevelFile level;
    private readonly bool[] wall;
    private readonly bool[] blocked;
    private readonly int[] distance;
    private readonly int[] parent;
    private readonly int[] queue;
    private int distanceFrom = -1;

    public AutopilotGrid(LevelFile level)
    {
        this.level = level;
        Columns = level.Columns;
        Rows = level.Rows;
        Cell = level.CellSize;
        wall = new bool[Columns * Rows];
        blocked = new bool[Columns * Rows];
        distance = new int[Columns * Rows];
        parent = new int[Columns * Rows];
        queue = new int[Columns * Rows];
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                var ch = level.Map[r][c];
                wall[r * Columns + c] = ch == LevelParser.WallChar;
                // Crates and barrels stand in the way until they are shot away; the tank drives round them.
                blocked[r * Columns + c] = ch is LevelParser.WallChar or LevelParser.CrateChar or LevelParser.BarrelChar;
            }
        }
    }

    public int Columns { get; }
    public int Rows { get; }
    public float Cell { get; }

    public int IndexOf(Vector3 world)
    {
        var (c, r) = CellOf(world);
        return r * Columns + c;
    }

    public (int c, int r) CellOf(Vector3 world)
    {
        var c = (int)MathF.Floor(world.X / Cell + Columns * 0.5f);
        var r = (int)MathF.Floor(Rows * 0.5f - world.Z / Cell);
        return (Math.Clamp(c, 0, Columns - 1), Math.Clamp(r, 0, Rows - 1));
    }

    public Vector3 CenterOf(int index) => level.CellToWorld(index % Columns, index / Columns);

    public bool IsWall(int c, int r) => c < 0 || r < 0 || c >= Columns || r >= Rows || wall[r * Columns + c];

    public bool IsOpen(int index) => !blocked[index];

    /// Whether a crate or barrel stands on a cell now: props are shot away, and pushed about by blasts
    /// and bumps, so the map of obstacles follows where they are rather than where the file put them.
    public void SetProp(int index, bool standing)
    {
        if (wall[index] || blocked[index] == standing) return;
        blocked[index] = standing;
        distanceFrom = -1;
    }

    /// Breadth-first distances (in steps) from the cell of <paramref name="from"/> over open cells;
    /// int.MaxValue where unreachable. Remembered until the start cell changes.
    public void Flood(Vector3 from)
    {
        var start = IndexOf(from);
        if (start == distanceFrom) return;
        distanceFrom = start;
        Array.Fill(distance, int.MaxValue);
        Array.Fill(parent, -1);
        int head = 0, tail = 0;
        distance[start] = 0;
        queue[tail++] = start;
        while (head < tail)
        {
            var i = queue[head++];
            int c = i % Columns, r = i / Columns;
            foreach (var (dc, dr) in Steps)
            {
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= Columns || nr >= Rows) continue;
                var n = nr * Columns + nc;
                if (blocked[n] || distance[n] != int.MaxValue) continue;
                distance[n] = distance[i] + 1;
                parent[n] = i;
                queue[tail++] = n;
            }
        }
    }

    /// Steps from the last flood's start to the cell of <paramref name="to"/>; a blocked goal (an enemy
    /// behind its crate, a turret in a niche) counts through its nearest open neighbour.
    public int DistanceTo(Vector3 to) => DistanceTo(IndexOf(to));

    public int DistanceTo(int index)
    {
        if (distance[index] != int.MaxValue) return distance[index];
        int c = index % Columns, r = index / Columns, best = int.MaxValue;
        foreach (var (dc, dr) in Steps)
        {
            int nc = c + dc, nr = r + dr;
            if (nc < 0 || nr < 0 || nc >= Columns || nr >= Rows) continue;
            var d = distance[nr * Columns + nc];
            if (d != int.MaxValue) best = Math.Min(best, d + 1);
        }
        return best;
    }

    /// The next point to drive at on the way to <paramref name="to"/>: the farthest cell of the path,
    /// a few steps ahead, that the tank can reach in a straight line without touching a wall.
    public Vector3? NextWaypoint(Vector3 from, Vector3 to, float tankRadius)
    {
        var goal = IndexOf(to);
        if (distance[goal] == int.MaxValue)
        {
            // Drive to the open neighbour the flood reached first.
            int c = goal % Columns, r = goal / Columns, best = -1;
            foreach (var (dc, dr) in Steps)
            {
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= Columns || nr >= Rows) continue;
                var n = nr * Columns + nc;
                if (distance[n] != int.MaxValue && (best < 0 || distance[n] < distance[best])) best = n;
            }
            if (best < 0) return null;
            goal = best;
        }
        // Walk back from the goal; remember the path cells nearest the start.
        Span<int> path = stackalloc int[8];
        int count = 0;
        for (var i = goal; i >= 0 && distance[i] > 0; i = parent[i])
        {
            // Keep the last eight cells before the start, in order from the far end.
            if (count < path.Length) path[count++] = i;
            else
            {
                for (int k = 0; k < path.Length - 1; k++) path[k] = path[k + 1];
                path[^1] = i;
            }
        }
        if (count == 0) return to;
        // path[count - 1] is the first step; look up to five steps ahead for a clear straight run.
        var firstStep = count - 1;
        for (int k = Math.Max(0, count - 5); k <= firstStep; k++)
        {
            var at = CenterOf(path[k]);
            if (Clear(from, at, tankRadius)) return at;
        }
        return CenterOf(path[firstStep]);
    }

    /// Whether a straight run from one world point to another stays a half width clear of every wall.
    public bool Clear(Vector3 from, Vector3 to, float halfWidth)
    {
        var a = ToCellSpace(from);
        var b = ToCellSpace(to);
        var d = b - a;
        var len = d.Length();
        if (len < 1e-4f) return !WallAt(a);
        var w = halfWidth / Cell;
        var n = new Vector2(-d.Y, d.X) / len * w;
        var steps = (int)MathF.Ceiling(len * 6f);
        for (int s = 0; s <= steps; s++)
        {
            var p = a + d * (s / (float)steps);
            if (WallAt(p) || WallAt(p + n) || WallAt(p - n)) return false;
        }
        return true;
    }

    /// Looks for a shot that bounces once off a wall and passes within <paramref name="hitRadius"/>
    /// of the target; returns the world direction to fire in, or null.
    public Vector3? BankShot(Vector3 from, Vector3 target, float maxLength, float hitRadius, float shellHalfWidth, int angles = 144)
    {
        var a = ToCellSpace(from);
        var t = ToCellSpace(target);
        var maxLen = maxLength / Cell;
        var hit = hitRadius / Cell;
        var w = shellHalfWidth / Cell;
        const float step = 0.1f;
        Vector3? best = null;
        var bestLength = float.MaxValue;
        for (int k = 0; k < angles; k++)
        {
            var angle = k * MathF.Tau / angles;
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var p = a;
            var bounced = false;
            for (float travelled = 0f; travelled < maxLen && travelled < bestLength; travelled += step)
            {
                var next = p + dir * step;
                if (WallAt(next) || WallAt(next + new Vector2(-dir.Y, dir.X) * w) || WallAt(next - new Vector2(-dir.Y, dir.X) * w))
                {
                    if (bounced) break;
                    // Which face: flip the component whose move alone runs into the wall.
                    var flipX = WallAt(new Vector2(next.X, p.Y));
                    var flipY = WallAt(new Vector2(p.X, next.Y));
                    if (!flipX && !flipY) flipX = flipY = true;
                    if (flipX) dir.X = -dir.X;
                    if (flipY) dir.Y = -dir.Y;
                    bounced = true;
                    continue;
                }
                p = next;
                if (bounced && Vector2.DistanceSquared(p, t) < hit * hit)
                {
                    bestLength = travelled;
                    var first = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                    // Cell space runs +r towards the viewer (-Z).
                    best = new Vector3(first.X, 0f, -first.Y);
                    break;
                }
                // A straight line that already reaches the target is no bank shot.
                if (!bounced && Vector2.DistanceSquared(p, t) < hit * hit) break;
            }
        }
        return best;
    }

    private Vector2 ToCellSpace(Vector3 world) => new(world.X / Cell + Columns * 0.5f, Rows * 0.5f - world.Z / Cell);

    private bool WallAt(Vector2 p) => IsWall((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
}

using System.Numerics;
using Treadfire.Game.Autopilot;
using Treadfire.Game.Content.Levels;

namespace Treadfire.Game.Tests.Autopilot;

/// The autopilot's reading of the map: straight lines of fire, shots banked off one wall, and the way
/// round walls and crates.
public sealed class AutopilotGridTests
{
    private static AutopilotGrid Grid(string map, out LevelFile level)
    {
        var text = $"""
            mode: arcade
            world: 1
            level: 1
            ground: 200 x 200
            cell: 2
            enemy T: kind=turret weapon=ClassicGun health=60 reward=10
            map:
            {map}
            """;
        Assert.True(LevelParser.TryParse("fixture.txt", text, out var parsed, out var error), error?.Message);
        level = parsed!;
        return new AutopilotGrid(level);
    }

    private static Vector3 At(LevelFile level, char ch)
    {
        for (int r = 0; r < level.Rows; r++)
        {
            var c = level.Map[r].IndexOf(ch);
            if (c >= 0) return level.CellToWorld(c, r);
        }
        throw new InvalidOperationException($"no '{ch}' in the map");
    }

    [Fact]
    public void A_wall_between_blocks_the_straight_shot_and_a_bounce_off_the_side_wall_reaches_round_it()
    {
        // The turret sits behind a wall stub; the open lane to the right lets a shell bounce off the
        // outer wall and come back at it.
        var g = Grid("""
            ###########
            #.........#
            #...T.....#
            #.........#
            #..####...#
            #.........#
            #...P.....#
            #.........#
            ###########
            """, out var level);
        var from = At(level, 'P');
        var target = At(level, 'T');
        Assert.False(g.Clear(from, target, 0.12f));
        var bank = g.BankShot(from, target, 30f, 0.55f, 0.12f);
        Assert.NotNull(bank);
        // Banked, so never straight at the target.
        var straight = Vector3.Normalize(target - from);
        Assert.True(Vector3.Dot(bank!.Value, straight) < 0.99f);
    }

    [Fact]
    public void A_target_sealed_in_walls_has_no_bank_shot()
    {
        var g = Grid("""
            ###########
            #.........#
            #..#####..#
            #..#.T.#..#
            #..#####..#
            #.........#
            #...P.....#
            ###########
            """, out var level);
        Assert.Null(g.BankShot(At(level, 'P'), At(level, 'T'), 30f, 0.55f, 0.12f));
    }

    [Fact]
    public void The_way_leads_round_walls_and_crates_and_opens_when_a_crate_is_gone()
    {
        // The only gap in the middle wall is stopped by a crate; the way round is the far gap on the left.
        var g = Grid("""
            ###########
            #...T.....#
            #.........#
            #.####c####
            #.........#
            #......P..#
            ###########
            """, out var level);
        var from = At(level, 'P');
        var to = At(level, 'T');
        g.Flood(from);
        var around = g.DistanceTo(to);
        Assert.True(around > 0 && around < int.MaxValue);
        var next = g.NextWaypoint(from, to, 0.5f)!.Value;
        Assert.True(next.X < from.X, "the first step heads left, towards the open gap");

        var crate = level.Placements.Single(p => p.Kind == LevelPlacementKind.Crate);
        g.SetProp(crate.Row * level.Columns + crate.Column, standing: false);
        g.Flood(from);
        Assert.True(g.DistanceTo(to) < around);
    }
}

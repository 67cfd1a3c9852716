using System.Numerics;
using Enemies_ = Treadfire.Game.Content.Enemies;
using Treadfire.Engine.Core;
using Treadfire.Engine.Physics;
using Treadfire.Game.Enemies;
using Treadfire.Game.Projectiles;
using Treadfire.Game.Tests.Projectiles;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Enemies;

/// The moment an enemy gives the player before its first volley, however the two meet: an enemy that
/// appears in the middle of the fight already in sight (as a Survival wave's do), one that has been
/// watching him from off screen and comes on screen, and the mortar, which fires unseen on its own
/// pauses. In every case the first shell flies at the player, not where the turret used to look.
[Collection(BattleSingletons.Name)]
public sealed class EnemySightingTests
{
    private const float Frame = 1f / 60f;

    /// The enemy templates by name, for the tables below.
    private static Template Kind(string kind) => Enemies_.OfKind(kind)!;

    /// Steps one frame at a time until the enemy's first weapon has fired a volley (or the frames run
    /// out) and returns the game time of that frame, or null.
    private static float? StepToFirstVolley(EnemyFixture f, EnemyAI ai, int frames)
    {
        var before = ai.weapons[0].VolleysFired;
        for (int i = 0; i < frames; i++)
        {
            f.Step();
            if (ai.weapons[0].VolleysFired != before) return f.Runtime.Time.Time;
        }
        return null;
    }

    /// Game times of the volleys of the enemy's first weapon over the next <paramref name="seconds"/>.
    private static List<float> Volleys(EnemyFixture f, EnemyAI ai, float seconds)
    {
        var times = new List<float>();
        var fired = ai.weapons[0].VolleysFired;
        for (int i = 0, n = (int)MathF.Round(seconds * 60f); i < n; i++)
        {
            f.Step();
            if (ai.weapons[0].VolleysFired != fired) times.Add(f.Runtime.Time.Time);
            fired = ai.weapons[0].VolleysFired;
        }
        return times;
    }

    /// Every shell in flight against the player flies towards him (within a few degrees; the guns of a
    /// heavy tank sit side by side), and there is at least one. A shell gets its push in the next
    /// physics step, so this steps until every one is moving.
    private static void ShellsHeadAt(EnemyFixture f, Vector3 player)
    {
        var shells = new List<BaseBullet>();
        for (int i = 0; i < 3; i++)
        {
            f.Step();
            shells.Clear();
            f.Scene.FindAllComponents(shells);
            shells.RemoveAll(s => s.HasExploded || s.LaunchedAgainst != BaseBullet.Target.Player);
            if (shells.Count > 0 && shells.TrueForAll(s => s.GetComponent<Rigidbody>()!.Velocity != Vector3.Zero)) break;
        }
        Assert.NotEmpty(shells);
        foreach (var s in shells)
        {
            var v = s.GetComponent<Rigidbody>()!.Velocity;
            var way = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
            var p = s.Transform.Position;
            var to = Vector3.Normalize(new Vector3(player.X - p.X, 0f, player.Z - p.Z));
            Assert.True(Vector3.Dot(way, to) > 0.97f, $"a shell flies {way}, the player is {to} of it");
        }
    }

    [Theory]
    [InlineData("turret", 1)]
    [InlineData("turret", 2)]
    [InlineData("light", 3)]
    [InlineData("hunter", 4)]
    [InlineData("heavy", 5)]
    public void An_enemy_appearing_in_sight_holds_fire_for_its_moment_then_fires_at_the_player_and_keeps_its_pauses(string kind, int seed)
    {
        var f = new EnemyFixture(seed);
        var playerAt = new Vector3(0f, 0f, -7f);
        f.Player(playerAt);
        f.CameraOn(new Vector3(0f, 0f, -3.5f));
        f.StepSeconds(0.5f);

        // It appears mid-battle facing away from the player (its turret too), in plain view.
        var ai = f.Enemy(Kind(kind), Vector3.Zero, a => a.enemyMoveSpeed = 0f);
        f.Step();
        Assert.True(ai.playerVisible);
        // Drawn for the first time at the end of that frame: from here it has him in sight on screen.
        Assert.True(ai.mainRenderer!.IsVisible);
        var sighted = f.Runtime.Time.Time;

        var first = StepToFirstVolley(f, ai, 90);
        Assert.NotNull(first);
        Assert.InRange(first!.Value - sighted, 0.5f, 1f + 2f * Frame);
        ShellsHeadAt(f, playerAt);

        // From the first volley on, the pauses are the usual ones.
        var times = Volleys(f, ai, 13f);
        Assert.True(times.Count >= 3, $"{times.Count} volleys");
        var previous = first.Value;
        foreach (var t in times)
        {
            Assert.InRange(t - previous, 2f, 4f + 2f * Frame);
            previous = t;
        }
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("light")]
    [InlineData("heavy")]
    public void An_enemy_that_watched_the_player_from_off_screen_waits_its_moment_once_it_comes_on_screen(string kind)
    {
        var f = new EnemyFixture();
        var playerAt = new Vector3(0f, 0f, -7f);
        f.Player(playerAt);
        var camera = f.CameraOn(new Vector3(200f, 0f, 200f));
        var ai = f.Enemy(Kind(kind), Vector3.Zero, a => a.enemyMoveSpeed = 0f);
        f.StepSeconds(1.5f);
        Assert.True(ai.playerVisible);
        Assert.False(ai.mainRenderer!.IsVisible);
        Assert.True(ai.canFire);
        Assert.Equal(0, ai.weapons[0].VolleysFired);

        // The camera swings round to the two of them; the frame after next the enemy knows it is seen.
        var look = new Vector3(0f, 0f, -3.5f);
        camera.Transform.Position = look + new Vector3(0f, 9f, -7f);
        camera.Transform.LookAt(look);
        f.Step();
        Assert.True(ai.mainRenderer.IsVisible);
        var onScreen = f.Runtime.Time.Time;

        var first = StepToFirstVolley(f, ai, 90);
        Assert.NotNull(first);
        Assert.InRange(first!.Value - onScreen, 0.5f, 1f + 2f * Frame);
        ShellsHeadAt(f, playerAt);
    }

    public enum Where { InView, OffScreen, BehindAWall }

    [Theory]
    [InlineData(Where.InView, true)]
    [InlineData(Where.OffScreen, false)]
    [InlineData(Where.BehindAWall, false)]
    public void A_mortar_lobs_at_the_player_seen_or_not_and_waits_its_moment_only_when_it_sights_him(Where where, bool waits)
    {
        var f = new EnemyFixture(7);
        var playerAt = new Vector3(0f, 0f, -9f);
        f.Player(playerAt);
        f.CameraOn(where == Where.OffScreen ? new Vector3(200f, 0f, 200f) : new Vector3(0f, 0f, -4.5f));
        if (where == Where.BehindAWall) f.Wall(new Vector3(0f, 0.7f, -4.5f), new Vector3(4f, 1.4f, 0.4f));
        f.Step();

        var ai = f.Enemy(Kind("turret"), Vector3.Zero, a => a.weaponName = WeaponManager.WeaponName.RocketLauncher);
        // Its first frame: set up, not drawn yet, so it does not know whether the player can see it.
        f.Step();
        Assert.True(ai.hasMortarCannon);
        Assert.Equal(0, ai.weapons[0].VolleysFired);
        Assert.Equal(where != Where.BehindAWall, ai.playerVisible);
        var known = f.Runtime.Time.Time;

        var first = StepToFirstVolley(f, ai, 90);
        Assert.NotNull(first);
        if (waits) Assert.InRange(first!.Value - known, 0.5f, 1f + 2f * Frame);
        else Assert.Equal(known + Frame, first!.Value, 3);
        // Lobbed at where the player is.
        var bombs = new List<MortarBomb>();
        f.Scene.FindAllComponents(bombs);
        var bomb = Assert.Single(bombs);
        var v = bomb.GetComponent<Rigidbody>()!.Velocity;
        var way = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        Assert.True(Vector3.Dot(way, Vector3.Normalize(playerAt - bomb.Transform.Position with { Y = 0f })) > 0.99f);

        var times = Volleys(f, ai, 10f);
        Assert.True(times.Count >= 2, $"{times.Count} bombs");
        var previous = first.Value;
        foreach (var t in times)
        {
            Assert.InRange(t - previous, 2f, 4f + 2f * Frame);
            previous = t;
        }
    }
}

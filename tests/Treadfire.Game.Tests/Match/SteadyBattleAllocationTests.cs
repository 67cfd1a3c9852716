using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Game.Combat;
using Treadfire.Game.Content;
using Treadfire.Game.Match;
using Treadfire.Game.Weapons;
using Treadfire.Testing;

namespace Treadfire.Game.Tests.Match;

[Collection(AllocationCollection.Name)]
public sealed class SteadyBattleAllocationTests
{
    /// A shipped level after its first tap, the player's tank standing under fire (kept alive): the
    /// enemies fire volley after volley, their shells fly, bounce off walls and crates and burst on
    /// the tank with flashes, sparks, scorch marks and hit feedback. Shells, hits and flashes are kept
    /// and fired again, their engine bodies reused, and the sequences that pace the enemies' fire and
    /// reloads started again as they are: frames between volleys allocate nothing, and a volley leaves
    /// only a few of the physics engine's own records of new contacts.
    /// <paramref name="bytesPerVolley"/>: what a volley may leave at most; before shells, hits and
    /// bodies were reused a volley left 19 KB in the yard and 48 KB in world 2, before the pacing
    /// sequences were reused 685 and 1954 bytes, and before a body joining the physics stopped
    /// boxing a walk through its children and making a closure per shape 480 and 1660 (now some 60
    /// and 100).
    /// <paramref name="warmUpFrames"/>: until the busiest moment has passed, the most shells, bursts
    /// and contacts at once, which sets how many the kept copies and the physics' contact records
    /// must hold; in world 2 it has passed by some 50 s (until then each new peak makes a few copies and
    /// grows the contact list, then nothing more).
    [Theory]
    [InlineData(1, 900, 1200, 128)]     // the training yard: ricochet shells from turrets and a light tank
    [InlineData(15, 3600, 400, 192)]    // world 2: rockets lobbed by a turret, three-shell spreads from tanks that hunt
    public void A_battle_under_steady_fire_makes_next_to_no_garbage(int buildIndex, int warmUpFrames, int framesPerBatch, int bytesPerVolley)
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new RecordingLog(), Seed = 5 });
        var host = new HeadlessHost(runtime);
        GameScenes.Register(runtime.Scenes);
        runtime.Scenes.LoadImmediately(buildIndex);
        host.Step();
        var gameplay = Gameplay.Instance!;
        gameplay.SetGameState(Gameplay.GameState.Playing);
        runtime.Time.TimeScale = 1f;
        var scene = runtime.ActiveScene;
        var tank = Health.FindFirst(scene, Side.Player)!;
        var weapons = new List<TankWeapon>();
        foreach (var e in scene.Entities)
            if (e.IsAlive && e.GetComponent<TankWeapon>() is { } w && w.GetComponentInParent<Game.Enemies.EnemyAI>() is not null) weapons.Add(w);
        var hits = 0;
        tank.Changed += h => hits += h.Current < h.Maximum ? 1 : 0;

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.Step();
                if (tank.Current < tank.Maximum) tank.SetCurrent(tank.Maximum);
            }
        }

        // Long enough for every kind of shell, hit and flash to have been made, spent and kept.
        Frames(warmUpFrames);
        var volleys = 0;
        foreach (var w in weapons) volleys -= w.VolleysFired;
        var hitsBefore = hits;
        var allocated = SteadyAllocation.Measure(() => Frames(framesPerBatch));
        foreach (var w in weapons) volleys += w.VolleysFired;

        Assert.True(weapons.Count >= 3, $"{weapons.Count} enemy weapons");
        Assert.True(volleys >= 12, $"{volleys} volleys fired while measuring");
        Assert.True(hits - hitsBefore >= 12, $"{hits - hitsBefore} hits on the tank while measuring");
        Assert.Equal(Gameplay.GameState.Playing, gameplay.currentGameState);
        // Two batches: the fewer volleys of the two against the smaller count.
        var perVolley = allocated.Least / (volleys / 2);
        Assert.True(perVolley <= bytesPerVolley, $"{perVolley} bytes per volley; {allocated}, {volleys} volleys");
    }
}

using Treadfire.Game.Combat;
using Treadfire.Game.Content;
using Treadfire.Game.Content.Levels;
using static Treadfire.Game.Weapons.WeaponManager;

namespace Treadfire.Game.Tests.Combat;

/// Hulls differ in height from the scout to the heavy tanks; shells fly flat from their muzzle and the
/// lightning runs level from the barrel. Whatever fires, from whatever hull, must reach whatever it is
/// aimed at, close up and further off. The mine layer is left out: it lays its grenades where it stands.
public sealed class EveryGunHitsEveryHullTests
{
    private const float Window = 2.5f;

    public static TheoryData<int, int> GarageTanksAndWeapons()
    {
        var data = new TheoryData<int, int>();
        for (int tank = 0; tank < PlayerTanks.All.Length; tank++)
            for (int weapon = 0; weapon < Content.Weapons.All.Length; weapon++)
                if (weapon != (int)WeaponName.GrenadeLauncher) data.Add(tank, weapon);
        return data;
    }

    [Theory]
    [MemberData(nameof(GarageTanksAndWeapons))]
    public void A_garage_tank_damages_every_enemy_kind_6_and_15_units_ahead(int tank, int weapon)
    {
        var range = new ShootingRange(tank, weapon);
        range.Player.Health.SetFull(1e6f);
        var missed = new List<string>();
        foreach (var kind in LevelParser.EnemyKinds)
        {
            foreach (var ahead in new[] { 6f, 15f })
            {
                var enemy = range.Enemy(kind, ahead, health: 1e5f);
                var before = enemy.health;
                var hit = range.Host.StepUntil(() =>
                {
                    range.FireAt(enemy.Entity);
                    return enemy.health < before;
                }, (int)(Window * 60f));
                range.StopFire();
                if (!hit) missed.Add($"{kind} at {ahead}");
                range.Remove(enemy);
            }
        }
        Assert.True(missed.Count == 0, $"{PlayerTanks.Names[tank]} with {(WeaponName)weapon} never hurt: {string.Join(", ", missed)}");
    }
}

/// The other way round: every enemy kind, armed with any weapon a level or a Survival wave can give
/// it, hurts every garage tank it sees, close up and further off.
public sealed class EveryEnemyHitsEveryGarageTankTests
{
    private const float Window = 4f;

    public static TheoryData<string, int> KindsAndWeapons()
    {
        var data = new TheoryData<string, int>();
        foreach (var kind in LevelParser.EnemyKinds)
            for (int weapon = 0; weapon < Content.Weapons.All.Length; weapon++)
                if (weapon != (int)WeaponName.GrenadeLauncher) data.Add(kind, weapon);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndWeapons))]
    public void An_enemy_hurts_every_garage_tank_6_and_10_units_away(string kind, int weapon)
    {
        var missed = new List<string>();
        for (int tank = 0; tank < PlayerTanks.All.Length; tank++)
        {
            var range = new ShootingRange(tank, 0);
            foreach (var away in new[] { 6f, 10f })
            {
                range.Player.Health.SetFull(1e6f);
                var enemy = range.Enemy(kind, away, weapon, health: 1e5f);
                var hit = range.Host.StepUntil(() => range.Player.health < 1e6f, (int)(Window * 60f));
                if (!hit) missed.Add($"{PlayerTanks.Names[tank]} at {away}");
                range.Remove(enemy);
            }
        }
        Assert.True(missed.Count == 0, $"{kind} with {(WeaponName)weapon} never hurt: {string.Join(", ", missed)}");
    }
}

/// The one shot height is only sound while every hull of both sides covers it.
public sealed class ShotHeightTests
{
    public static TheoryData<string> Hulls()
    {
        var data = new TheoryData<string>();
        foreach (var t in PlayerTanks.All) data.Add(t.Name);
        foreach (var kind in LevelParser.EnemyKinds) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Hulls))]
    public void Every_hull_covers_the_shot_height_with_room_for_the_largest_shell(string hull)
    {
        var template = Array.Find(PlayerTanks.All, t => t.Name == hull)
            ?? Content.Enemies.For(new LevelEnemy('A', hull, "ClassicGun", 0, 50f, 0))!;
        var collider = template.Prototype.GetComponent<Treadfire.Engine.Physics.Collider>()!;
        var bounds = collider.Bounds;
        var bottom = bounds.Center.Y - bounds.Extents.Y - template.Prototype.Transform.Position.Y;
        var top = bounds.Center.Y + bounds.Extents.Y - template.Prototype.Transform.Position.Y;
        Assert.InRange(ShotLine.Height, bottom + 0.01f, top - 0.01f);
        // The fattest shell, flying at that height, clears the ground under it.
        Assert.True(ShotLine.Height - 0.13f > 0f);
    }
}

using System.Numerics;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Enemies;
using Treadfire.Game.Tests.Match;
using Treadfire.Game.Tests.Projectiles;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Robustness;

/// Nothing flies for ever: every shell ends after its lifetime, and whatever leaves the battlefield is
/// taken out of the battle (an hour of Survival once left 2,000 stray shells flying far outside the
/// arena, each one costing every frame).
[Collection(BattleSingletons.Name)]
public sealed class BattlefieldBoundsTests
{
    [Theory]
    [InlineData(WeaponManager.WeaponName.ClassicGun)]
    [InlineData(WeaponManager.WeaponName.LaserGun)]
    [InlineData(WeaponManager.WeaponName.RicochetGun)]
    [InlineData(WeaponManager.WeaponName.SpreadGun)]
    [InlineData(WeaponManager.WeaponName.SpeedGun)]
    public void A_shell_that_never_hits_anything_ends_after_its_lifetime(WeaponManager.WeaponName weapon)
    {
        var f = new FiringFixture();
        var shell = f.Shell(Content.Weapons.ShellOf((int)weapon), new Vector3(0f, 0.5f, 0f), Vector3.UnitZ);
        var name = shell.Entity.Name;
        Assert.True(shell.lifetime is > 0f and <= 30f, $"lifetime {shell.lifetime}");

        f.StepSeconds(shell.lifetime - 0.5f);
        Assert.False(shell.HasExploded);
        f.StepSeconds(0.6f);
        Assert.True(shell.HasExploded);
        f.StepSeconds(3.1f);
        Assert.Equal(0, f.Alive(name));
    }

    public enum Stray { Shell, LooseBody, Enemy }

    [Theory]
    [InlineData(Stray.Shell)]
    [InlineData(Stray.LooseBody)]
    [InlineData(Stray.Enemy)]
    public void Whatever_leaves_the_battlefield_is_taken_out_of_the_battle(Stray what)
    {
        var b = new BattleFixture(BattleFixture.YardLevel, Content.BattleScene.Content.Default);
        b.FirstTap();
        var bounds = BattlefieldBounds.In(b.Scene)!;
        Assert.NotNull(bounds);
        var far = new Vector3(bounds.max.X + 50f, 0.5f, 0f);
        var enemiesBefore = b.Gameplay.enemiesLeft;

        Engine.Core.Entity stray;
        switch (what)
        {
            case Stray.Shell:
                stray = b.Scene.Instantiate(Content.Weapons.ShellOf(0), far, Quaternion.Identity);
                break;
            case Stray.LooseBody:
                // The shipped props stand still; any body the physics throws around goes the same way.
                stray = b.Scene.CreateEntity("Debris");
                stray.Transform.Position = far;
                stray.AddComponent<Engine.Physics.BoxCollider>();
                stray.AddComponent<Engine.Physics.Rigidbody>();
                break;
            default:
                stray = b.Scene.FindObjectOfType<EnemyAI>()!.Entity;
                stray.Transform.Position = far;
                break;
        }
        b.StepSeconds(BattlefieldBounds.SweepInterval + 0.1f);

        Assert.True(bounds.Removed >= 1);
        if (what == Stray.Enemy)
            Assert.Equal(enemiesBefore - 1, b.Gameplay.enemiesLeft);   // destroyed as any kill, and counted
        else
            Assert.False(stray.IsAlive, $"{stray.Name} is still out there");
    }
}

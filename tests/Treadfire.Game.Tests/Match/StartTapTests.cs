using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Match;

/// The tap that starts a frozen battle starts it and does nothing else: the tank neither turns nor
/// fires in that frame, however the HUD's and the tank's updates are ordered.
public sealed class StartTapTests
{
    [Theory]
    [InlineData(0)]   // one stick plus touch: a tap on the battlefield would aim and fire there
    [InlineData(1)]   // two sticks
    public void The_starting_tap_fires_nothing_and_turns_nothing(int controls)
    {
        var b = new BattleFixture(store => store.SetInt("controls", controls));
        var tank = b.Gameplay.player!.GetComponent<TankController>()!;
        var weapon = (TankWeapon)tank.weapons[0];
        var turret = tank.cannonRoot.Transform.Rotation;

        // Well off to the side of the tank, so aiming there would turn the turret.
        b.Tap(new System.Numerics.Vector2(1000f, 300f));

        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Equal(0, weapon.VolleysFired);
        Assert.Equal(turret, tank.cannonRoot.Transform.Rotation);
    }

    [Fact]
    public void A_tap_after_the_start_aims_and_fires_as_usual()
    {
        var b = new BattleFixture();
        var tank = b.Gameplay.player!.GetComponent<TankController>()!;
        var weapon = (TankWeapon)tank.weapons[0];
        var turret = tank.cannonRoot.Transform.Rotation;
        b.FirstTap();

        b.Tap(new System.Numerics.Vector2(1000f, 300f));
        Assert.Equal(1, weapon.VolleysFired);
        Assert.NotEqual(turret, tank.cannonRoot.Transform.Rotation);
    }
}

/// A click on any part of the interface that takes a pointer belongs to the interface: the camera and
/// pause buttons do their job and the tank neither turns towards them nor fires.
public sealed class InterfaceClickTests
{
    [Theory]
    [InlineData("CameraButton")]
    [InlineData("PauseButton")]
    public void Clicking_a_hud_button_does_not_aim_or_fire(string button)
    {
        var b = new BattleFixture();
        var tank = b.Gameplay.player!.GetComponent<TankController>()!;
        var weapon = (TankWeapon)tank.weapons[0];
        b.FirstTap();
        var turret = tank.cannonRoot.Transform.Rotation;
        var view = b.Gameplay.currentView;

        b.Click("IngamePanel", button);

        Assert.Equal(0, weapon.VolleysFired);
        // The button still did its own job. (Once paused, the pointer rests on the pause page, where the
        // desktop's mouse aiming may follow it; only the click itself is checked for aiming.)
        if (button == "CameraButton")
        {
            Assert.NotEqual(view, b.Gameplay.currentView);
            Assert.Equal(turret, tank.cannonRoot.Transform.Rotation);
        }
        else
        {
            Assert.Equal(Gameplay.GameState.Paused, b.Gameplay.currentGameState);
        }
    }
}

/// A gamepad starts and continues a frozen battle as a tap does, with Start or A, and that press does
/// nothing else either.
public sealed class GamepadStartTests
{
    [Theory]
    [InlineData(Engine.Input.PadButton.Start)]
    [InlineData(Engine.Input.PadButton.South)]
    public void Start_or_A_starts_the_battle(Engine.Input.PadButton button)
    {
        var b = new BattleFixture();
        var weapon = (TankWeapon)b.Gameplay.player!.GetComponent<TankController>()!.weapons[0];
        b.PressPad(button);
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
        Assert.Equal(1f, b.TimeScale);
        Assert.False(b.Hud.startText!.Entity.ActiveSelf);
        Assert.Equal(0, weapon.VolleysFired);
    }

    [Fact]
    public void A_continues_the_battle_after_a_continue()
    {
        var b = new BattleFixture();
        b.FirstTap();
        b.Gameplay.ContinueGame();
        b.Host.Step();
        Assert.Equal(Gameplay.GameState.None, b.Gameplay.currentGameState);

        b.PressPad(Engine.Input.PadButton.South);
        Assert.Equal(Gameplay.GameState.Playing, b.Gameplay.currentGameState);
    }
}

/// The start prompt's hint names the controls of the mode the player chose: in the two-stick mode the
/// mouse does not aim, so the hint does not say it does.
public sealed class ControlsHintTests
{
    [Theory]
    [InlineData(0, "Mouse or right stick: aim and fire")]
    [InlineData(1, "Aim stick or right stick: aim and fire")]
    public void The_hint_names_the_aiming_of_the_control_mode(int controls, string aiming)
    {
        var b = new BattleFixture(store => store.SetInt("controls", controls));
        var hint = b.Hud.controlsHintText!;
        Assert.True(hint.Entity.ActiveInHierarchy);
        Assert.Contains(aiming, hint.text, StringComparison.Ordinal);
        Assert.Equal(controls == 1, !hint.text.Contains("Mouse", StringComparison.Ordinal));
    }
}

/// The tank's Health owns the number; the HUD's bar only shows it, after every change.
public sealed class LifeBarFollowsHealthTests
{
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(20f, 3)]
    public void The_hud_bar_shows_the_tanks_health_after_each_hit_and_a_repair(float blow, int hits)
    {
        var b = new BattleFixture();
        b.FirstTap();
        var tank = b.Gameplay.player!.GetComponent<TankController>()!;
        var bar = b.Hud.lifeBar!;
        Assert.Same(tank.Health, bar.Shown);

        for (int i = 0; i < hits; i++) tank.AddDamage(blow);
        Assert.Equal(tank.Health.Fraction, bar.thumb!.fillAmount, 4);
        Assert.True(bar.thumb.fillAmount < 1f);

        tank.RecoveryHealth(tank.Health.Maximum);
        Assert.Equal(1f, bar.thumb.fillAmount, 4);
    }
}

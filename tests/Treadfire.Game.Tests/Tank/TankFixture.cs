using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.Input;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Content;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;
using Treadfire.Game.Weapons;

namespace Treadfire.Game.Tests.Tank;

/// Fingers, mouse and gamepad held by a test: reported to the input state every frame, the way a real
/// platform reports whatever is down.
internal sealed class HeldInput : IInputSource
{
    public readonly Dictionary<int, Vector2> Fingers = new();
    public Vector2 Pointer = new(640f, 360f);
    public bool MouseLeft;
    public bool Gamepad;
    public Vector2 LeftStick;
    public Vector2 RightStick;

    public void Poll(InputState state, GameTime time)
    {
        state.SetPointer(Pointer);
        state.SetMouseButton(0, MouseLeft);
        foreach (var (id, position) in Fingers) state.SetTouch(id, position);
        state.SetGamepad(Gamepad, LeftStick, RightStick);
    }
}

/// Records what the tank asks of a mounted weapon.
internal sealed class RecordingWeapon : ITankWeapon
{
    public RecordingWeapon(bool mortar = false) => firesAtGroundPoint = mortar;

    public bool firesAtGroundPoint { get; }
    public int Starts;
    public int Stops;
    public Vector3? FirstTarget;

    public void StartFire() => Starts++;
    public void StartFire(Vector3 targetPoint)
    {
        Starts++;
        FirstTarget ??= targetPoint;
    }
    public void StopFire() => Stops++;
}

/// A small battle without the match: an empty scene, a fixed camera looking down at the origin from
/// behind, the two sticks, and the first garage tank at the origin.
internal sealed class TankFixture
{
    public readonly HeadlessHost Host;
    public readonly HeldInput Input = new();
    public readonly Scene Scene;
    public readonly Camera Camera;
    public readonly Joystick Drive;
    public readonly Joystick Aim;
    public readonly TankController Tank;

    public TankFixture(int controls = 0, params ITankWeapon[] weapons) : this(null, controls, weapons) { }

    /// A fixture fed by another input source (a script) instead of <see cref="Input"/>.
    public TankFixture(IInputSource? source, int controls, params ITankWeapon[] weapons)
    {
        Host = new HeadlessHost(new RuntimeOptions { Log = Log.Silent, Seed = 5 }, source ?? Input);
        Host.Runtime.Scenes.AddToBuild("fixture", _ => { });
        Host.Runtime.Scenes.LoadImmediately(0);
        Scene = Host.Runtime.ActiveScene;
        Runtime.Store.SetInt("controls", controls);

        var cam = Scene.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0f, 8f, -6f);
        cam.Transform.LookAt(Vector3.Zero);
        Camera = cam.AddComponent<Camera>();

        var hud = UiFactory.CreateCanvas(Scene, "Hud");
        Drive = JoystickWidget.Build(Scene, hud.Transform, JoystickSide.Left);
        Aim = JoystickWidget.Build(Scene, hud.Transform, JoystickSide.Right);

        // The real match controller creates the tank at the origin (there is no HUD here: the fixture
        // hands the tank its sticks itself) and freezes time until play starts.
        Gameplay = Scene.CreateEntity("Gameplay").AddComponent(new Gameplay { playerPrefabs = new[] { PlayerTanks.All[0] } });
        Tank = Gameplay.player!.GetComponent<TankController>()!;
        Tank.leftJoystick = Drive;
        Tank.rightJoystick = Aim;
        Tank.weapons = weapons;
        Host.Step();
        StartPlay();
    }

    public readonly Gameplay Gameplay;

    /// What the first tap does, without the tap.
    public void StartPlay()
    {
        Gameplay.SetGameState(Gameplay.GameState.Playing);
        Runtime.Time.TimeScale = 1f;
    }

    public Runtime Runtime => Host.Runtime;

    /// Screen point of a world point through the fixture's camera.
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// Window pixel at the centre of a stick's base.
    public Vector2 CentreOf(Joystick stick) => stick.Entity.GetComponent<RectTransform>()!.GetScreenRect().Center;

    public float CannonYaw => Tank.cannonRoot.Transform.EulerAngles.Y;
    public float BodyYaw => Tank.body.Transform.EulerAngles.Y;
}

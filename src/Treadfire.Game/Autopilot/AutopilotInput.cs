using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Input;
using Treadfire.Game.Battlefield;
using Treadfire.Game.Content.Levels;
using Treadfire.Game.Enemies;
using Treadfire.Game.Match;
using Treadfire.Game.Tank;

namespace Treadfire.Game.Autopilot;

/// Plays a battle the way a player does, through the ordinary input path: it taps to start, drives
/// with a gamepad's left stick and aims and fires with the pointer held on the battlefield. It only
/// looks at what a player sees (the map, where the tanks, turrets and kits are, its own health bar)
/// and never reaches into the match.
///
/// Each frame it picks the nearest enemy by the way there, fires at whatever enemy it has a clear
/// shot at (or a shot banked off one wall when the straight one is blocked), drives along the grid
/// towards its target while it has no shot, keeps its distance when it has one (and closes in on a
/// far one only while no second enemy has a line on it), makes for a health
/// kit when hurt, backs off when hit at close range and wriggles free when it is stuck.
public sealed class AutopilotInput : IInputSource
{
    /// How near the autopilot likes to fight, in world units.
    public float preferredRange = 9f;

    /// Closer than this an enemy is too close: back off.
    public float tooClose = 4.5f;

    /// The farthest it fires at an enemy, in world units.
    public float fireRange = 22f;

    /// Below this share of its health the tank goes for a kit when there is one.
    public float hurtShare = 0.55f;

    /// Seen by this many enemies at once the tank falls back to cover; hurt, by one fewer.
    public int crowdedBy = 3;

    /// Seen by this many enemies at once it no longer closes in on a far target it has a shot at.
    public int holdWhenSeenBy = 2;

    /// Shell speed used to lead a moving target, in world units a second.
    public float shellSpeed = 20f;

    /// Pixels between the tank and the pointer when aiming along a direction (1280x720 reference).
    public float aimReach = 150f;

    private readonly Runtime runtime;
    private readonly Random random;
    private readonly List<EnemyAI> enemies = new();
    private readonly List<HealthPickUp> kits = new();
    private readonly List<BreakableObject> crates = new();
    private readonly List<ExplosiveBarrel> barrels = new();
    private bool[] standing = [];
    private readonly List<(int cell, float until)> bumps = new();
    private float lastStuckTime = -10f;
    private Vector3 lastStuckPosition;
    private Scene? scene;
    private AutopilotGrid? grid;
    private TankController? tank;
    private Gameplay? gameplay;
    private int startTapFrames;
    private int liftFrames;
    private float lastHealth = -1f;
    private float hitTime = -10f;
    private float backOffUntil = -10f;
    private Vector3 backOffDirection;
    private float wriggleUntil = -10f;
    private Vector3 wriggleDirection;
    private Vector3 stuckCheckPosition;
    private float stuckCheckTime;
    private float strafeSign = 1f;
    private float strafeFlipTime;
    private float bankSearchTime = -10f;
    private Vector3? bankDirection;
    private EnemyAI? bankTarget;
    private float propSweepTime = -10f;
    private Vector3 lastTargetPosition;
    private EnemyAI? lastTarget;
    private Vector3 targetVelocity;
    private float coverSearchTime = -10f;
    private Vector3? cover;
    private int exposure;

    public AutopilotInput(Runtime runtime, int seed = 1)
    {
        this.runtime = runtime;
        random = new Random(seed);
    }

    /// What the autopilot is doing this frame, for a log or a test's message.
    /// Put together only when read: a manoeuvre added to the string every frame made garbage.
    public string Activity => manoeuvre is null ? activity : activity + manoeuvre;

    private string activity = "waiting";
    private string? manoeuvre;

    private void SetActivity(string what)
    {
        activity = what;
        manoeuvre = null;
    }

    public void Poll(InputState state, GameTime time)
    {
        var now = time.UnscaledTime;
        if (!Attach())
        {
            SetActivity("waiting");
            return;
        }
        switch (gameplay!.currentGameState)
        {
            case Gameplay.GameState.None:
                // Tap the battlefield to start: down for one frame, then up.
                state.SetPointer(Reference(640f, 250f));
                state.SetMouseButton(0, startTapFrames++ % 2 == 0);
                state.SetGamepad(false, Vector2.Zero, Vector2.Zero);
                // The press that starts the battle does nothing else: lift it before the first shot.
                liftFrames = 2;
                SetActivity("starting");
                return;
            case Gameplay.GameState.Playing:
                Play(state, now);
                return;
            default:
                state.SetMouseButton(0, false);
                state.SetGamepad(false, Vector2.Zero, Vector2.Zero);
                SetActivity(gameplay.currentGameState == Gameplay.GameState.GameOver ? "done" : "paused");
                return;
        }
    }

    /// Finds the battle of the active scene once per scene.
    private bool Attach()
    {
        var active = runtime.Scenes.ActiveScene;
        if (active != scene)
        {
            scene = active;
            var map = active.FindObjectOfType<BattlefieldMap>();
            grid = map?.level is { } level ? new AutopilotGrid(level) : null;
            gameplay = active.FindObjectOfType<Gameplay>();
            tank = null;
            lastHealth = -1f;
            startTapFrames = 0;
        }
        if (grid is null || gameplay is null) return false;
        tank ??= active.FindObjectOfType<TankController>();
        return tank is not null;
    }

    private void Play(InputState state, float now)
    {
        var me = tank!;
        var g = grid!;
        var position = me.Transform.Position;
        SetActivity("");
        if (!me.isAlive)
        {
            state.SetMouseButton(0, false);
            state.SetGamepad(false, Vector2.Zero, Vector2.Zero);
            SetActivity("destroyed");
            return;
        }

        // Its own health, as the health bar shows it.
        var maxHealth = me.lifeBar?.maxHealth ?? me.health;
        var healthShare = maxHealth > 0f ? me.health / maxHealth : 1f;
        if (lastHealth >= 0f && me.health < lastHealth - 0.01f) hitTime = now;
        lastHealth = me.health;

        SweepProps(g, now);
        enemies.Clear();
        scene!.FindObjectsOfType(enemies);
        g.Flood(position);

        // Target: the nearest live enemy by the way there.
        EnemyAI? target = null;
        var targetSteps = int.MaxValue;
        foreach (var e in enemies)
        {
            if (!e.isEnemyAlive()) continue;
            var steps = g.DistanceTo(e.Transform.Position);
            if (steps < targetSteps)
            {
                targetSteps = steps;
                target = e;
            }
        }
        if (target is null)
        {
            // Between Survival waves, the last enemy just fell, or none is in reach: patch up meanwhile.
            state.SetMouseButton(0, false);
            var kitNow = healthShare < hurtShare ? NearestKit(g) : null;
            var patch = kitNow is { } k ? Towards(g, position, k, 0.5f) : Vector3.Zero;
            state.SetGamepad(true, new Vector2(patch.X, patch.Z), Vector2.Zero);
            SetActivity(kitNow is null ? "idle" : "going for a kit");
            return;
        }
        TrackTarget(target, now);

        // Fire: the nearest enemy in a clear line, else a bank shot at the target.
        var tankRadius = 0.5f;
        EnemyAI? shotAt = null;
        var shotDistance = float.MaxValue;
        foreach (var e in enemies)
        {
            if (!e.isEnemyAlive()) continue;
            var at = e.Transform.Position;
            var d = Vector3.Distance(position, at);
            if (d < shotDistance && d < fireRange && g.Clear(position, at, 0.12f))
            {
                shotDistance = d;
                shotAt = e;
            }
        }
        Vector3? aimDirection = null;
        Vector3? aimPoint = null;
        if (shotAt is not null)
        {
            var at = shotAt.Transform.Position;
            if (shotAt == target) at += targetVelocity * (shotDistance / shellSpeed);
            aimDirection = Flat(at - position);
            aimPoint = shotAt.Transform.Position;
            SetActivity("firing");
        }
        else if (targetSteps <= 14)
        {
            if (now - bankSearchTime > 0.3f || bankTarget != target)
            {
                bankSearchTime = now;
                bankTarget = target;
                bankDirection = g.BankShot(position, target.Transform.Position, 24f, 0.55f, 0.12f);
            }
            if (bankDirection is { } bank)
            {
                aimDirection = bank;
                aimPoint = target.Transform.Position;
                SetActivity("bank shot");
            }
        }

        // Drive.
        Vector3 drive;
        var hasShot = shotAt is not null || bankDirection is not null && aimDirection is not null;
        var kit = healthShare < hurtShare ? NearestKit(g) : null;
        if (now < wriggleUntil)
        {
            drive = wriggleDirection;
            manoeuvre = ", wriggling free";
        }
        else if (now < backOffUntil)
        {
            drive = backOffDirection;
            manoeuvre = ", backing off";
        }
        else if (shotAt is not null && now - hitTime < 0.4f && shotDistance < preferredRange)
        {
            backOffUntil = now + 0.6f;
            backOffDirection = AwayFrom(g, position, shotAt.Transform.Position);
            drive = backOffDirection;
            manoeuvre = ", backing off";
        }
        else if (TakeCover(g, position, healthShare, now) is { } shelter)
        {
            drive = Towards(g, position, shelter, tankRadius);
            manoeuvre = ", taking cover";
        }
        else if (kit is { } kitAt)
        {
            drive = Towards(g, position, kitAt, tankRadius);
            manoeuvre = ", going for a kit";
        }
        else if (hasShot && shotAt is not null && shotDistance < tooClose)
        {
            drive = AwayFrom(g, position, shotAt.Transform.Position);
        }
        // With a shot it holds its ground, sidestepping, unless the target is far and the tank the
        // only one's target: walking up on one enemy while others have it in their sights is how the
        // tank ends up in a crossfire.
        else if (hasShot && (shotAt is null || shotDistance < preferredRange || exposure >= holdWhenSeenBy))
        {
            drive = Strafe(g, position, aimDirection!.Value, now);
        }
        else
        {
            drive = Towards(g, position, target.Transform.Position, tankRadius);
            if (shotAt is null && bankDirection is null) SetActivity("hunting");
        }
        Unstick(g, position, drive, now);

        state.SetGamepad(true, new Vector2(drive.X, drive.Z), Vector2.Zero);
        if (liftFrames > 0)
        {
            liftFrames--;
            state.SetMouseButton(0, false);
        }
        else if (aimDirection is { } dir) Aim(state, me, position, dir, aimPoint!.Value);
        else state.SetMouseButton(0, false);
    }

    /// How many live enemies have a clear line to <paramref name="at"/> within their reach.
    private int ExposureAt(AutopilotGrid g, Vector3 at)
    {
        var n = 0;
        foreach (var e in enemies)
        {
            if (!e.isEnemyAlive()) continue;
            var p = e.Transform.Position;
            if (Vector3.DistanceSquared(p, at) < fireRange * fireRange * 1.5f && g.Clear(p, at, 0.1f)) n++;
        }
        return n;
    }

    /// When too many enemies see the tank, the nearest reachable cell a few steps away that fewer of
    /// them see; null when the tank is not crowded or no better cell is near.
    private Vector3? TakeCover(AutopilotGrid g, Vector3 position, float healthShare, float now)
    {
        if (now - coverSearchTime < 0.4f) return exposure >= Crowd(healthShare) ? cover : null;
        coverSearchTime = now;
        exposure = ExposureAt(g, position);
        cover = null;
        if (exposure < Crowd(healthShare)) return null;
        var best = exposure;
        var bestSteps = int.MaxValue;
        var (c0, r0) = g.CellOf(position);
        const int reach = 6;
        for (int r = Math.Max(0, r0 - reach); r <= Math.Min(g.Rows - 1, r0 + reach); r++)
        {
            for (int c = Math.Max(0, c0 - reach); c <= Math.Min(g.Columns - 1, c0 + reach); c++)
            {
                var i = r * g.Columns + c;
                if (!g.IsOpen(i)) continue;
                var steps = g.DistanceTo(i);
                if (steps > reach * 2) continue;
                var seen = ExposureAt(g, g.CenterOf(i));
                if (seen < best || seen == best && seen < exposure && steps < bestSteps)
                {
                    best = seen;
                    bestSteps = steps;
                    cover = g.CenterOf(i);
                }
            }
        }
        return cover;
    }

    private int Crowd(float healthShare) => healthShare < 0.6f ? crowdedBy - 1 : crowdedBy;

    /// Marks the cells where crates and barrels stand now as obstacles, and the others as open.
    private void SweepProps(AutopilotGrid g, float now)
    {
        if (now - propSweepTime < 0.5f) return;
        propSweepTime = now;
        if (standing.Length != g.Columns * g.Rows) standing = new bool[g.Columns * g.Rows];
        else Array.Clear(standing);
        crates.Clear();
        barrels.Clear();
        scene!.FindObjectsOfType(crates);
        scene.FindObjectsOfType(barrels);
        foreach (var c in crates) standing[g.IndexOf(c.Transform.Position)] = true;
        foreach (var b in barrels) standing[g.IndexOf(b.Transform.Position)] = true;
        // Something unseen it ran into (a wreck, a mine) blocks its cell for a while.
        // A loop, not RemoveAll with a lambda: capturing `now` made a closure on every frame's call.
        for (int i = bumps.Count - 1; i >= 0; i--)
        {
            if (bumps[i].until < now) bumps.RemoveAt(i);
            else standing[bumps[i].cell] = true;
        }
        // The tank's own cell never counts as blocked, or it could not plan its way out.
        standing[g.IndexOf(tank!.Transform.Position)] = false;
        for (int i = 0; i < standing.Length; i++) g.SetProp(i, standing[i]);
    }

    private void TrackTarget(EnemyAI target, float now)
    {
        var at = target.Transform.Position;
        if (target == lastTarget)
        {
            var dt = HeadlessFrame;
            targetVelocity = Vector3.Lerp(targetVelocity, (at - lastTargetPosition) / dt, 0.2f);
        }
        else
        {
            targetVelocity = Vector3.Zero;
        }
        lastTarget = target;
        lastTargetPosition = at;
        _ = now;
    }

    private const float HeadlessFrame = 1f / 60f;

    private Vector3? NearestKit(AutopilotGrid g)
    {
        kits.Clear();
        scene!.FindObjectsOfType(kits);
        Vector3? best = null;
        var bestSteps = int.MaxValue;
        foreach (var k in kits)
        {
            if (k.IsPicked) continue;
            var steps = g.DistanceTo(k.Transform.Position);
            if (steps < bestSteps)
            {
                bestSteps = steps;
                best = k.Transform.Position;
            }
        }
        return bestSteps == int.MaxValue ? null : best;
    }

    private static Vector3 Towards(AutopilotGrid g, Vector3 from, Vector3 to, float tankRadius)
    {
        var next = g.NextWaypoint(from, to, tankRadius);
        return next is { } p ? Flat(p - from) : Vector3.Zero;
    }

    /// The open neighbouring cell that takes the tank farthest from a threat.
    private static Vector3 AwayFrom(AutopilotGrid g, Vector3 from, Vector3 threat)
    {
        var (c, r) = g.CellOf(from);
        var best = Vector3.Zero;
        var bestDistance = Vector3.Distance(from, threat);
        for (int dr = -1; dr <= 1; dr++)
        {
            for (int dc = -1; dc <= 1; dc++)
            {
                if (dc == 0 && dr == 0) continue;
                int nc = c + dc, nr = r + dr;
                if (nc < 0 || nr < 0 || nc >= g.Columns || nr >= g.Rows) continue;
                var i = nr * g.Columns + nc;
                if (!g.IsOpen(i)) continue;
                var at = g.CenterOf(i);
                if (!g.Clear(from, at, 0.5f)) continue;
                var d = Vector3.Distance(at, threat);
                if (d > bestDistance)
                {
                    bestDistance = d;
                    best = Flat(at - from);
                }
            }
        }
        return best;
    }

    /// Sideways to the line of fire, swapping sides now and then, where the ground allows it.
    private Vector3 Strafe(AutopilotGrid g, Vector3 from, Vector3 aim, float now)
    {
        if (now > strafeFlipTime)
        {
            strafeSign = -strafeSign;
            strafeFlipTime = now + 0.9f + (float)random.NextDouble() * 0.8f;
        }
        var side = new Vector3(-aim.Z, 0f, aim.X) * strafeSign;
        if (g.Clear(from, from + side * 1.6f, 0.5f)) return side;
        if (g.Clear(from, from - side * 1.6f, 0.5f))
        {
            strafeSign = -strafeSign;
            return -side;
        }
        return Vector3.Zero;
    }

    /// A tank that has meant to move for a second without getting anywhere drives off in a random
    /// open direction for a moment.
    private void Unstick(AutopilotGrid g, Vector3 position, Vector3 drive, float now)
    {
        if (drive == Vector3.Zero || now < wriggleUntil)
        {
            stuckCheckTime = now;
            stuckCheckPosition = position;
            return;
        }
        if (now - stuckCheckTime < 1f) return;
        var moved = Vector3.Distance(position, stuckCheckPosition);
        stuckCheckTime = now;
        stuckCheckPosition = position;
        if (moved > 0.4f) return;
        // Stuck at the same spot again after wriggling: remember the cell it keeps driving into, so
        // the next plan goes round it.
        if (now - lastStuckTime < 4f && Vector3.Distance(position, lastStuckPosition) < 2.5f)
        {
            var ahead = g.IndexOf(position + drive * g.Cell * 0.75f);
            if (ahead != g.IndexOf(position)) bumps.Add((ahead, now + 6f));
            propSweepTime = -10f;
        }
        lastStuckTime = now;
        lastStuckPosition = position;
        var angle = (float)random.NextDouble() * MathF.Tau;
        wriggleDirection = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
        if (!g.Clear(position, position + wriggleDirection * 1.5f, 0.45f)) wriggleDirection = -wriggleDirection;
        wriggleUntil = now + 0.5f;
    }

    /// Holds the pointer on the battlefield so the turret looks along <paramref name="direction"/>:
    /// shell weapons fire along the turret, and weapons that lob at the ground get the target's spot.
    private void Aim(InputState state, TankController me, Vector3 position, Vector3 direction, Vector3 targetPoint)
    {
        var camera = runtime.Rendering.MainCamera;
        if (camera is null)
        {
            state.SetMouseButton(0, false);
            return;
        }
        var lobs = false;
        foreach (var w in me.weapons) if (w is not null && w.firesAtGroundPoint) lobs = true;
        var tankScreen = camera.WorldToScreenPoint(position);
        Vector2 point;
        if (lobs)
        {
            var s = camera.WorldToScreenPoint(targetPoint);
            point = new Vector2(s.X, s.Y);
        }
        else
        {
            var ahead = camera.WorldToScreenPoint(position + direction * 2f);
            var along = new Vector2(ahead.X - tankScreen.X, ahead.Y - tankScreen.Y);
            if (along.LengthSquared() < 1e-6f) along = Vector2.UnitX;
            point = new Vector2(tankScreen.X, tankScreen.Y) + Vector2.Normalize(along) * aimReach * Scale().X;
        }
        state.SetPointer(Clamp(point));
        state.SetMouseButton(0, true);
    }

    /// Keeps the pointer off the HUD: the status and buttons along the top, the drive stick at the
    /// bottom left.
    private Vector2 Clamp(Vector2 p)
    {
        var min = Reference(300f, 130f);
        var max = Reference(1200f, 600f);
        return Vector2.Clamp(p, min, max);
    }

    private Vector2 Scale() => new(runtime.Screen.Width / 1280f, runtime.Screen.Height / 720f);

    private Vector2 Reference(float x, float y) => new Vector2(x, y) * Scale();

    private static Vector3 Flat(Vector3 v)
    {
        v.Y = 0f;
        return v.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(v);
    }
}

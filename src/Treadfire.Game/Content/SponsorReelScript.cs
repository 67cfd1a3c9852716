using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.Rendering;
using Treadfire.Engine.UI;
using Treadfire.Game.Services;

namespace Treadfire.Game.Content;

/// Plays the sponsor reel's little scene from the reel's clock (real time, so it runs over a frozen
/// battle): the player's tank rolls in, swings its turret and shoots both enemy tanks to pieces while
/// the camera glides along, then the game's name fades in. Built by <see cref="SponsorReelTemplate"/>.
public sealed class SponsorReelScript : Behaviour
{
    // Set by the reel template.
    public Entity? hero;
    public Entity[] targets = Array.Empty<Entity>();
    public Entity? reelCamera;
    public Panel? endCard;

    // The beats of the scene, in seconds of the reel: shots at a target, and when the end card shows.
    private static readonly (float At, int Target)[] Shots = [(0.9f, 0), (1.45f, 0), (2.45f, 1), (2.95f, 1)];
    private const float ShellFlight = 0.35f;
    private const float DriveSeconds = 3f;
    private const float EndCardAt = 3.7f;
    private const float EndCardFade = 0.5f;

    private static readonly Color ShellColor = Color.FromHex("#FFD75A");
    private static readonly Template Flash = Effects.MuzzleFlash("Reel", ShellColor);
    private static readonly Template Hit = Effects.ShellHit("Reel", ShellColor, 0f);

    private SponsorReel? reel;
    private Transform? cannon;
    private readonly List<(Entity Shell, Vector3 From, int Target, float Start)> flying = new();
    private int nextShot;
    private Vector3 heroStart;

    protected override void Start()
    {
        reel = GetComponent<SponsorReel>();
        cannon = hero?.Transform.Find("CannonRoot");
        heroStart = hero?.Transform.LocalPosition ?? Vector3.Zero;
        Place(0f);
    }

    protected override void Update()
    {
        if (reel is null) return;
        Place(reel.elapsed);
    }

    private void Place(float t)
    {
        if (hero is not null)
        {
            var drive = MathF.Min(1f, t / DriveSeconds);
            var eased = 1f - (1f - drive) * (1f - drive);
            hero.Transform.LocalPosition = heroStart + new Vector3(0f, 0f, 6f * eased);
        }
        var aim = CurrentTarget();
        if (cannon is not null && aim is not null)
        {
            var d = aim.Transform.Position - cannon.Position;
            d.Y = 0f;
            if (d.LengthSquared() > 1e-4f) cannon.Rotation = MathUtil.LookRotation(Vector3.Normalize(d));
        }
        if (reelCamera is not null && hero is not null)
        {
            reelCamera.Transform.LocalPosition = new Vector3(-7f + 2.6f * t, 7.8f - 0.35f * t, -13f + 1.1f * t);
            reelCamera.Transform.LookAt(hero.Transform.Position + new Vector3(0f, 0.4f, 5f));
        }
        while (nextShot < Shots.Length && t >= Shots[nextShot].At) Fire(Shots[nextShot++]);
        Fly(t);
        if (endCard is not null) endCard.alpha = Math.Clamp((t - EndCardAt) / EndCardFade, 0f, 1f);
    }

    private Entity? CurrentTarget()
    {
        foreach (var target in targets)
            if (target.ActiveSelf) return target;
        return null;
    }

    private void Fire((float At, int Target) shot)
    {
        if (cannon is null || shot.Target >= targets.Length || !targets[shot.Target].ActiveSelf) return;
        var muzzle = cannon.Position + cannon.Forward * 1.3f + new Vector3(0f, 0.15f, 0f);
        Effect(Flash, muzzle, cannon.Rotation);
        var shell = ModelParts.Glow(Scene, Entity, "ReelShell", Vector3.Zero, 0.28f, ShellColor);
        shell.Transform.Position = muzzle;
        flying.Add((shell, muzzle, shot.Target, shot.At));
    }

    private void Fly(float t)
    {
        for (int i = 0; i < flying.Count; i++)
        {
            var (shell, from, index, start) = flying[i];
            var target = targets[index];
            var to = target.Transform.Position + new Vector3(0f, 0.5f, 0f);
            var k = (t - start) / ShellFlight;
            if (k < 1f)
            {
                shell.Transform.Position = Vector3.Lerp(from, to, k);
                continue;
            }
            flying.RemoveAt(i--);
            Scene.Destroy(shell);
            Effect(Hit, to, Quaternion.Identity);
            // The second shell at a target finishes it.
            var last = true;
            foreach (var f in flying) if (f.Target == index) last = false;
            for (int s = nextShot; s < Shots.Length; s++) if (Shots[s].Target == index) last = false;
            if (last && target.ActiveSelf)
            {
                Effect(Effects.TankExplosion, target.Transform.Position, Quaternion.Identity);
                target.SetActive(false);
            }
        }
    }

    /// One of the game's effects, played on real time and harmless: it lives as long as the reel.
    private void Effect(Template template, Vector3 at, Quaternion rotation)
    {
        var e = Scene.Instantiate(template, at, rotation, Transform);
        e.Transform.Position = at;
        SponsorReelTemplate.Neutralise(e);
        foreach (var flash in e.GetComponentsInChildren<EffectsFlash>(includeInactive: true)) flash.realTime = true;
        foreach (var ps in e.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) ps.UnscaledTime = true;
    }
}

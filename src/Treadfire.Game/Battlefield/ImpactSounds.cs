using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Game.Combat;
using Treadfire.Game.Profile;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Battlefield;

/// The sounds of blows and ricochets: a clank for every hit on a tank or turret, a ping for every shell
/// that glances off a wall. Explosions and shots carry their own sounds; this fills in the rest. The
/// battle scene builder puts one in every battle; it listens to the battle's hits and bounces, and plays
/// through a few voices of its own, so a burst of hits never cuts a sound short mid-way.
public sealed class ImpactSounds : Behaviour
{
    // Tuning.
    public int voices = 4;
    /// A beam burns every frame: one clank per this many seconds is plenty.
    public float minHitGap = 0.12f;
    public float minBounceGap = 0.05f;
    public float hitVolume = 0.7f;
    public float bounceVolume = 0.55f;

    private AudioSource[] sources = Array.Empty<AudioSource>();
    private AudioClip? hitClip;
    private AudioClip? bounceClip;
    private BattleEvents? events;
    private int nextVoice;
    private float lastHit = float.NegativeInfinity;
    private float lastBounce = float.NegativeInfinity;

    /// Sounds started so far (for tests).
    public int Played { get; private set; }

    protected override void Start()
    {
        hitClip = SoundBank.Get("hit_armor");
        bounceClip = SoundBank.Get("ricochet");
        sources = new AudioSource[voices];
        for (int i = 0; i < voices; i++)
        {
            var source = Scene.CreateEntity("ImpactVoice" + i, Transform).AddComponent<AudioSource>();
            source.playOnAwake = false;
            sources[i] = source;
        }
        events = BattleEvents.Of(Scene);
        events.FighterHit += OnHit;
        events.ShellBounced += OnBounce;
    }

    protected override void OnDestroy()
    {
        if (events is null) return;
        events.FighterHit -= OnHit;
        events.ShellBounced -= OnBounce;
    }

    private void OnHit(FighterHit hit)
    {
        // Props have their own breaking and blowing up; only fighters clank.
        if (hit.Target.Side == Side.Neutral) return;
        if (Time.Time - lastHit < minHitGap) return;
        lastHit = Time.Time;
        Play(hitClip, hitVolume);
    }

    private void OnBounce(System.Numerics.Vector3 at)
    {
        if (Time.Time - lastBounce < minBounceGap) return;
        lastBounce = Time.Time;
        Play(bounceClip, bounceVolume);
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip is null || sources.Length == 0 || !SoundSettings.EffectsOn(Store)) return;
        var source = sources[nextVoice];
        nextVoice = (nextVoice + 1) % sources.Length;
        source.clip = clip;
        source.volume = volume;
        source.Play();
        Played++;
    }
}

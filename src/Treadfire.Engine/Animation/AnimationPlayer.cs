using System.Numerics;
using Treadfire.Engine.Core;
using Treadfire.Engine.UI;

namespace Treadfire.Engine.Animation;

/// Plays named <see cref="AnimationClip"/>s on its own entity: a menu panel sliding and fading in
/// ("show_panel") or out ("hide_panel"). Playing a clip applies its first frame at once, then advances
/// it every frame on game time (or real time, with <see cref="unscaledTime"/>) until its length has
/// passed, ending exactly on the clip's last keys. Alpha goes to the entity's <see cref="Panel"/>;
/// position offsets go to the <see cref="RectTransform"/>'s anchored position when there is one, else
/// to the local position, measured from where the element was when the player woke up.
public sealed class AnimationPlayer : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _playing;
    private float _time;
    private bool _restKnown;
    private Vector2 _restPosition;
    private Vector3 _restScale = Vector3.One;

    /// Advances on real time instead of game time.
    public bool unscaledTime;

    /// The clip being played, or null.
    public AnimationClip? Current => _playing;

    public bool IsPlaying => _playing is not null;

    /// Seconds into the clip being played.
    public float PlayingTime => _time;

    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    public AnimationClip? GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// Starts the named clip from its beginning (a clip already playing is dropped where it is).
    /// Returns false, changing nothing, when the player has no clip of that name.
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip)) return false;
        CaptureRest();
        _playing = clip;
        _time = 0f;
        Apply(clip, 0f);
        if (clip.Length <= 0f) _playing = null;
        return true;
    }

    /// Stops where it is.
    public void Stop() => _playing = null;

    protected override void Awake() => CaptureRest();

    protected internal override void Update()
    {
        var clip = _playing;
        if (clip is null) return;
        _time += unscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_time >= clip.Length)
        {
            _time = clip.Length;
            _playing = null;
        }
        Apply(clip, _time);
    }

    private void CaptureRest()
    {
        if (_restKnown) return;
        _restKnown = true;
        var rect = Entity.GetComponent<RectTransform>();
        _restPosition = rect is not null ? rect.AnchoredPosition : new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        _restScale = Transform.LocalScale;
    }

    private void Apply(AnimationClip clip, float time)
    {
        if (clip.Alpha is { } alpha && Entity.GetComponent<Panel>() is { } panel) panel.alpha = alpha.Evaluate(time);
        if (clip.Scale is { } scale) Transform.LocalScale = _restScale * scale.Evaluate(time);
        if (clip.OffsetX is null && clip.OffsetY is null) return;
        var offset = new Vector2(clip.OffsetX?.Evaluate(time) ?? 0f, clip.OffsetY?.Evaluate(time) ?? 0f);
        var rect = Entity.GetComponent<RectTransform>();
        if (rect is not null) rect.AnchoredPosition = _restPosition + offset;
        else Transform.LocalPosition = new Vector3(_restPosition + offset, Transform.LocalPosition.Z);
    }
}

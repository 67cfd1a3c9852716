using Treadfire.Engine.Audio;
using Treadfire.Engine.Core;
using Treadfire.Game.Profile;
using Treadfire.Game.Sounds;

namespace Treadfire.Game.Frontend;

/// The one player of the menu's sounds and music. Every screen plays its click, purchase, upgrade and
/// locked sounds here, so the sound switch is honoured in one place; the switches are read at the
/// moment of playing, so a change in the options is heard at once. Screens reach it through
/// <see cref="Instance"/>.
public sealed class MenuSoundManager : Behaviour
{
    // Set by the menu scene.
    public AudioSource? clickSound;
    public AudioSource? upgradeSound;
    public AudioSource? purchaseSound;
    public AudioSource? lockedSound;
    public AudioSource? music;

    /// The music's clip while the sound bank is still making it (the title shows without waiting
    /// for it); the music starts once it arrives if it was asked for meanwhile.
    public LateClip? lateMusic;

    private bool _musicWanted;

    public static MenuSoundManager? Instance => SceneServices.Active?.Get<MenuSoundManager>();

    protected override void Awake() => Scene.Services.Register(this);

    protected override void OnDestroy() => Scene.Services.Unregister(this);

    /// Plays the source when it is set and sound effects are on.
    public void PlaySound(AudioSource? source) => SoundSettings.PlayEffect(Store, source);

    /// Starts the menu music when it is set and music is on; music already playing carries on.
    public void PlayMusic()
    {
        if (music is null || !SoundSettings.MusicOn(Store)) return;
        if (lateMusic is not null)
        {
            _musicWanted = true;
            return;
        }
        if (music.IsPaused) music.UnPause();
        else if (!music.IsPlaying) music.Play();
    }

    /// Pauses the menu music whatever the setting says.
    public void StopMusic()
    {
        _musicWanted = false;
        music?.Pause();
    }

    protected override void Update()
    {
        if (lateMusic is null || music is null || !lateMusic.TryDeliver(music)) return;
        lateMusic = null;
        if (!_musicWanted) return;
        _musicWanted = false;
        PlayMusic();
    }

    /// The click of a navigation step, through whichever manager the scene has.
    public static void Click()
    {
        var sounds = Instance;
        sounds?.PlaySound(sounds.clickSound);
    }
}

/*
 * Covers the options screen, the settings panel above it and the menu's sound and music. The tests
 * press buttons through MenuFixture, then compare the stored setting with what is shown and what
 * the audio source or the counting backend reports. Music is read as a pair of flags, playing and
 * paused, because a source that was stopped by pausing differs from one that never started. The
 * last test builds a small scene of its own to check that a pulse and a screen fade do not disturb
 * each other.
 */
using Treadfire.Engine.Core;
using Treadfire.Engine.Hosting;
using Treadfire.Engine.UI;
using Treadfire.Game.Frontend;
using Treadfire.Game.Profile;
using Treadfire.Game.Tests.Projectiles;

namespace Treadfire.Game.Tests.Frontend;

public sealed class OptionsAndSoundTests
{
    private static MenuFixture AtOptions(Action<Engine.Storage.KeyStore>? profile = null)
    {
        var m = new MenuFixture(profile);
        m.Click("OptionsButton");
        return m;
    }

    /// <summary>
    /// Takes a copy of the flags at this moment, so it must be called again after each step.
    /// </summary>
    private static AudioSourceState Music(MenuFixture m)
    {
        var music = m.Get<MenuSoundManager>().music!;
        return new AudioSourceState(music.IsPlaying, music.IsPaused);
    }

    /// <summary>
    /// Value equality lets one assertion check both flags. The tests meet three states: playing
    /// (true, false), paused (false, true) and never started (false, false).
    /// </summary>
    private readonly record struct AudioSourceState(bool Playing, bool Paused);

    [Fact]
    public void The_control_caption_starts_at_one_stick_and_one_press_stores_two_sticks()
    {
        var m = AtOptions();
        var label = m.Get<OptionsMenu>().controlButtonLabel!;
        Assert.Equal("JOY+TOUCH", label.text);
        m.Click("ControlsButton");
        // The setting toggles between 0 and 1, and the caption has to follow the stored value at
        // each press.
        Assert.Equal(("2 JOYSTICKS", 1), (label.text, m.Store.GetInt(ProfileKeys.Controls.Name, -1)));
        m.Click("ControlsButton");
        Assert.Equal(("JOY+TOUCH", 0), (label.text, m.Store.GetInt(ProfileKeys.Controls.Name, -1)));
    }

    /// Sound setting before the press, after it, and whether the press is heard.
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, true)]
    public void Turning_sound_off_is_silent_and_turning_it_on_clicks(int before, int after, bool heard)
    {
        var m = AtOptions(s => s.SetInt(ProfileKeys.SoundEnabled.Name, before));
        var options = m.Get<OptionsMenu>();
        // The press that opened the options is counted only if sound was on, so the check is made
        // against this baseline.
        var clicks = m.Clicks;
        m.Click("SoundButton");
        Assert.Equal(after, m.Store.GetInt(ProfileKeys.SoundEnabled.Name, -1));
        // The new setting already governs the press that makes it: going from 1 to 0 is silent,
        // going from 0 to 1 is heard.
        Assert.Equal(heard ? clicks + 1 : clicks, m.Clicks);
        Assert.Same(after == 1 ? options.onSprite : options.offSprite, options.soundImage!.sprite);
    }

    [Fact]
    public void With_sound_off_the_whole_menu_is_silent()
    {
        var m = new MenuFixture(s => s.SetInt(ProfileKeys.SoundEnabled.Name, 0));
        m.Path("PlayButton,ArcadeButton,Level1Button,NextTankButton,BuyButton");
        // Reaching the notification proves that the presses landed, so the silence is not that of
        // missed buttons. It comes up because the wallet cannot pay for the next tank.
        Assert.Equal("notification", m.Current);
        // Only these four effects are counted; music has a setting of its own and may play.
        Assert.Equal(0, m.Audio.Played.Count(p => p is "click" or "locked" or "purchase" or "upgrade"));
    }

    [Fact]
    public void The_menu_music_starts_with_the_scene_pauses_at_once_when_turned_off_and_plays_again_when_turned_on()
    {
        var m = AtOptions();
        Assert.Equal(new AudioSourceState(true, false), Music(m));
        // Tap steps just two frames, whereas Click would also wait 0.3 s and hide a late pause.
        m.Tap(m.Button("MusicButton").Entity.GetComponent<RectTransform>()!.GetScreenRect().Center);
        Assert.Equal(new AudioSourceState(false, true), Music(m));
        Assert.Equal(0, m.Store.GetInt(ProfileKeys.MusicEnabled.Name, -1));
        m.StepSeconds(0.3f);
        m.Click("MusicButton");
        Assert.Equal(new AudioSourceState(true, false), Music(m));
        Assert.Equal(1, m.Store.GetInt(ProfileKeys.MusicEnabled.Name, -1));
    }

    /// The title shown before its music was made: asked for meanwhile, the music starts on the
    /// frame its clip arrives; switched off before then, it stays silent.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Menu_music_that_arrives_late_starts_when_it_comes_unless_switched_off_meanwhile(bool switchedOff, bool plays)
    {
        var m = AtOptions();
        var sounds = m.Get<MenuSoundManager>();
        var music = sounds.music!;
        var clip = music.clip!;
        // Puts the manager in the state it has before the clip is ready; the clip is kept aside to
        // be delivered later.
        music.clip = null;
        Engine.Audio.AudioClip? made = null;
        // The delegate reads the variable each time it is called, so assigning made further down
        // is what delivers the clip.
        sounds.lateMusic = new Treadfire.Game.Sounds.LateClip(() => made);
        sounds.PlayMusic();
        if (switchedOff) m.Click("MusicButton");
        m.Host.Step(2);
        // With no clip nothing can play, and switching off leaves nothing to pause, so both rows
        // agree here.
        Assert.Equal(new AudioSourceState(false, false), Music(m));

        made = clip;
        m.Host.Step();
        // The clip is put in place in both rows; only whether it plays depends on the switch.
        Assert.Same(clip, music.clip);
        Assert.Equal(plays, music.IsPlaying);
    }

    [Fact]
    public void With_music_off_play_music_does_nothing_but_stop_music_still_pauses()
    {
        var m = new MenuFixture(s => s.SetInt(ProfileKeys.MusicEnabled.Name, 0));
        var sounds = m.Get<MenuSoundManager>();
        Assert.Equal(new AudioSourceState(false, false), Music(m));
        sounds.PlayMusic();
        Assert.Equal(new AudioSourceState(false, false), Music(m));

        // Writing the key does not start the music by itself, so PlayMusic is called to have
        // something to stop.
        m.Store.SetInt(ProfileKeys.MusicEnabled.Name, 1);
        sounds.PlayMusic();
        // Turned off before StopMusic is called, to show that stopping does not depend on the
        // setting.
        m.Store.SetInt(ProfileKeys.MusicEnabled.Name, 0);
        sounds.StopMusic();
        Assert.Equal(new AudioSourceState(false, true), Music(m));
    }

    [Fact]
    public void The_settings_screen_opens_over_the_options_and_what_it_switched_shows_there_when_it_closes()
    {
        var m = AtOptions();
        var options = m.Get<OptionsMenu>();
        m.Click("SettingsButton");
        var panel = m.Get<SettingsPanel>();
        Assert.False(options.GetComponent<Panel>()!.takesInput);

        // Sound is the third row of the left column.
        panel.StepPicture(2, 1);
        // Sound was on by default, so one step switches it to 0.
        Assert.Equal(0, ProfileKeys.SoundEnabled.Get(m.Store));
        m.Press(Engine.Input.Key.Escape);
        m.StepSeconds(0.3f);
        // Closing destroys the panel instead of hiding it.
        Assert.True(panel.IsDestroyed);
        Assert.Equal("options", m.Current);
        Assert.True(options.GetComponent<Panel>()!.takesInput);
        // The options screen has to refresh its picture on return, because the setting changed
        // while it was covered.
        Assert.Same(options.offSprite, options.soundImage!.sprite);
    }

    /// A pulsing element that goes away takes only its own pulse with it: the screen fades running at
    /// that moment still finish.
    [Fact]
    public void Destroying_a_pulsing_element_stops_its_own_pulse_and_no_screen_fade()
    {
        // A bare scene keeps the pulse and the fade as the only tweens, which gives the count at
        // the end its meaning.
        var host = new HeadlessHost(new RuntimeOptions { Seed = 1 });
        BaseMenu screen = null!;
        Outline outline = null!;
        Entity pulsing = null!;
        host.Runtime.Scenes.AddToBuild("menu", scene =>
        {
            var root = scene.CreateEntity("Canvas");
            root.AddComponent<Canvas>();
            var page = scene.CreateEntity("Screen", root.Transform);
            page.AddComponent<RectTransform>().Stretch();
            var panel = page.AddComponent<Panel>();
            // Starts invisible, so that Show has a fade to run.
            panel.alpha = 0f;
            screen = page.AddComponent<BaseMenu>();
            pulsing = scene.CreateEntity("Pulse", page.Transform);
            pulsing.AddComponent<RectTransform>();
            pulsing.AddComponent<Image>();
            outline = pulsing.AddComponent<Outline>();
            var pulse = pulsing.AddComponent<AnimateUIObject>();
            pulse.type = AnimateUIObject.AnimationType.OutlineAlpha;
            pulse.targetValue = 0.2f;
            pulse.animationSpeed = 0.5f;
        });
        host.Runtime.Scenes.LoadImmediately(0);
        host.Step(10);
        // A value strictly between the pulse's ends shows that it is under way before anything is
        // destroyed.
        Assert.InRange(outline.effectColor.A, 0.21f, 0.99f);

        screen.Show();
        // Three frames are 0.05 s, so the pulsing element goes away in the middle of the fade.
        host.Step(3);
        host.Runtime.ActiveScene.Destroy(pulsing);
        host.Step();
        host.StepSeconds(0.3f);
        var panel = screen.GetComponent<Panel>()!;
        Assert.Equal((1f, true), (panel.alpha, panel.takesInput));
        // Zero means that the fade ran to its end and that the endless pulse did not outlive its
        // element.
        Assert.Equal(0, host.Runtime.Tweens.ActiveCount);
    }
}

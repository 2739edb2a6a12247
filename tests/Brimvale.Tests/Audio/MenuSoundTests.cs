/*
 * Runs the game's scenes in a headless engine and checks what reaches the sound device. The
 * constructor installs the game content, an in-memory settings store and a null audio backend; the
 * last two are set through static calls, so the tests share engine-wide state and sit in one
 * collection. A test loads a scene, advances simulated time and compares two views of the same
 * sound: the AudioSource component, and the device voice that Sounding finds for its clip. Music
 * is checked after the host has advanced, button sounds straight after Press.
 */
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Engine.Device;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Mission;
using Brimvale.Game.Sound;

namespace Brimvale.Tests.Audio;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped menu's theme, the missions' music bed, the interface sounds and the jingles, as the settings allow them.</summary>
[Collection("Engine")]
public class MenuSoundTests
{
    /// <summary>
    /// One step is 0.02 s of simulated time, so Advance(0.5f) covers about 25 steps however long
    /// the test really takes.
    /// </summary>
    readonly HeadlessHost _host;
    readonly NullAudioBackend _device = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so settings and voice count start afresh. The
    /// backend goes in before a test loads its scene, so the first voice the scene starts is
    /// already recorded in _device.
    /// </summary>
    public MenuSoundTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.02f };
        Prefs.Use(new Brimvale.Engine.Prefs.MemoryPrefsStore());
        AudioEngine.SetBackend(_device);
    }

    AudioSource Source(string path) => GameObject.Find(path)!.GetComponent<AudioSource>()!;

    static AudioSource Bed() => GameObject.Find(MissionMusic.ObjectName)!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Walks the voice handles downwards from a little above the number of voices started, so the
    /// newest voice playing the clip is found first. The clip is matched by reference: an equal
    /// clip rendered a second time would not count. A muted voice still counts while it is active,
    /// so callers check the volume as well. When nothing matches, voice is left at its default.
    /// </summary>
    bool Sounding(AudioClip clip, out AudioVoiceInfo voice)
    {
        for (int h = _device.startedCount + 8; h > 0; h--)
            if (_device.TryGetVoice(h, out voice) && voice.active && ReferenceEquals(voice.clip, clip)) return true;
        voice = default;
        return false;
    }

    [Fact]
    public void The_menu_loops_its_theme_and_follows_the_sound_and_music_settings()
    {
        Prefs.SetString("Sound", "On");
        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        var music = Source("Music");
        Assert.True(music.isPlaying && music.loop, "the menu theme should be looping");
        Assert.Equal("Music Menu", music.clip!.name);
        Assert.True(music.clip.length > 15f && music.clip.channels == 2, "the theme should be a stereo loop of several bars");
        Assert.True(Sounding(music.clip, out var voice) && voice.loop && voice.volume == 0.75f, "the device should be playing the theme at the menu's music volume");

        // The settings page's music switch turns the theme off within half a second, and back on.
        var menu = Brimvale.Game.Frontend.Menu.instance!;
        menu.OnSettings();
        _host.Advance(0.5f);
        var musicSwitch = GameObject.Find("Canvas/SettingsPage/Body/Panel/Game/Music/Switch")!;
        musicSwitch.GetComponent<Button>()!.Press();
        _host.Advance(0.6f);
        // The empty default tells a stored "Off" from a key that was never written.
        Assert.Equal("Off", Prefs.GetString(MusicTrack.MusicKey, ""));
        Assert.Equal("MUSIC OFF", musicSwitch.GetComponentInChildren<Text>()!.text);
        // Muting keeps the voice active at volume 0 rather than stopping it, so Sounding must
        // still find it here.
        Assert.True(music.mute && Sounding(music.clip, out voice) && voice.volume == 0f, "the music switch should silence the theme");
        musicSwitch.GetComponent<Button>()!.Press();
        _host.Advance(0.6f);
        Assert.False(music.mute);

        Prefs.SetString("Sound", "Off");
        Assert.True(_host.LoadScene("Menu"));
        _host.Step();
        Assert.Equal(0f, Source("Music").volume);              // the menu keeps its music off with the sound
    }

    [Fact]
    public void A_mission_takes_over_from_the_menu_theme_plays_its_bed_through_pause_and_fades_it_at_the_win()
    {
        Prefs.SetString("Sound", "On");
        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        // The clip is kept, not the source, because it serves to search the device after the menu
        // scene has been replaced. The last check of this test finds it again by reference, so a
        // second load of the menu has to play the same clip instance.
        var theme = GameObject.Find("Music")!.GetComponent<AudioSource>()!.clip!;
        Assert.True(Sounding(theme, out _), "the menu should be playing its theme");

        Assert.True(_host.LoadScene("LeveL1"));
        _host.Advance(0.5f);
        Assert.False(Sounding(theme, out _), "the menu theme should stop when the mission starts");
        var bed = Bed();
        Assert.Equal("Music Mission", bed.clip!.name);
        Assert.True(bed.isPlaying && bed.loop && !bed.mute, "the mission should loop its music bed");
        Assert.True(Sounding(bed.clip, out var voice) && voice.volume == MissionMusic.PlayVolume, "the device should play the bed at its volume");

        var gm = GameManager.instance!;
        gm.HideControlHelp();
        gm.ShowPausePage();
        _host.Advance(1f);
        Assert.True(Sounding(bed.clip, out voice) && voice.volume == MissionMusic.PlayVolume, "the bed should play on under the pause page");
        gm.ResumeGame();

        // Puts the tally one short of the target, so the single kill reported next completes it:
        // with a target of 10 the count is set to 9.
        gm.totalEnemyKilled = gm.noOfEnemyToKill - 1;
        gm.OnEnemyKilled("Head");
        // Halfway through an even fade the volume would be 0.5 of PlayVolume; the bound of 0.75
        // leaves room for a fade that starts a little late.
        _host.Advance(MissionMusic.FadeSeconds / 2);
        Assert.True(bed.isPlaying && bed.volume < MissionMusic.PlayVolume * 0.75f, "the bed should be fading after the win");
        // With the half already spent this makes one and a half times FadeSeconds since the kill,
        // so the fade must be over and the voice gone from the device too.
        _host.Advance(MissionMusic.FadeSeconds);
        Assert.False(bed.isPlaying || Sounding(bed.clip, out _), "the bed should have faded out before the jingle");

        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        Assert.True(Sounding(theme, out _), "the menu theme should come back in the menu");
    }

    [Fact]
    public void The_music_setting_keeps_the_bed_silent_until_it_is_switched_on()
    {
        Prefs.SetString("Sound", "On");
        // Written before the scene loads, so the bed has to start muted instead of being muted
        // after it was heard.
        Prefs.SetString(MusicTrack.MusicKey, "Off");
        Assert.True(_host.LoadScene("Survive"));
        _host.Advance(0.5f);
        var bed = Bed();
        // The bed runs silently instead of waiting to be started, which is why an active voice at
        // volume 0 is expected.
        Assert.True(bed.mute && Sounding(bed.clip!, out var voice) && voice.volume == 0f, "with the music off the bed should be silent");

        Prefs.SetString(MusicTrack.MusicKey, "On");
        _host.Advance(0.6f);
        Assert.True(!bed.mute && Sounding(bed.clip!, out voice) && voice.volume == MissionMusic.PlayVolume, "switching the music on should be heard at once");
    }

    [Fact]
    public void The_bed_allocates_nothing_while_it_plays_and_loops()
    {
        var host = new HeadlessHost { dt = 0.02f };              // an empty world: the bed is all that runs
        var bed = MissionMusic.Begin().GetComponent<AudioSource>()!;
        // The first second takes the start-up work, so that the measurement below covers only
        // steady playing.
        host.Advance(1f);
        Assert.True(bed.isPlaying && Sounding(bed.clip!, out _), "the bed should play without a mission too");
        // Longer than the loop, so its wrap and many looks at the music setting fall inside the measurement.
        long bytes = Allocations.SteadyState(() => host.Advance(bed.clip!.length + 1f), rounds: 2);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Buttons_click_and_hovered_controls_tick_through_the_one_hook()
    {
        Prefs.SetString("Sound", "On");
        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        var play = GameObject.Find("Canvas/MainPage/Play/PlayButton")!.GetComponent<Button>()!;

        // Counting the voices started catches a doubled sound, which Sounding alone would miss:
        // one press must raise the count by exactly one.
        int before = _device.startedCount;
        play.Press();
        Assert.True(Sounding(UiSounds.Confirm, out _), "the play button should sound its confirming notes");
        Assert.Equal(before + 1, _device.startedCount);
        // Index 1 relies on the order in which the page's buttons are returned; it must not land
        // on the play button, which has its own sound.
        GameObject.Find("Canvas/MainPage")!.GetComponentsInChildren<Button>()[1].Press();
        Assert.True(Sounding(UiSounds.Click, out _), "any other button should click");

        var pointers = new ScriptedPointerSource();
        EventSystem.pointerSource = pointers;
        var settings = GameObject.Find("Canvas/TopBar")!.GetComponentsInChildren<Button>()[0];
        pointers.Hover(1, settings.rectTransform.GetScreenRect().center);
        // Placing the pointer only sets the input; the step lets the event system notice that it
        // has entered the control.
        _host.Step();
        Assert.True(Sounding(UiSounds.Hover, out _), "moving the mouse onto a control should tick");
        before = _device.startedCount;
        _host.Step(3);                                         // staying on it does not tick again
        Assert.Equal(before, _device.startedCount);

        settings.feedback = "";                                // a silent control reports nothing
        before = _device.startedCount;
        settings.Press();
        Assert.Equal(before, _device.startedCount);
    }

    [Fact]
    public void Jingles_end_on_a_chord_major_for_a_win_and_minor_for_a_loss()
    {
        new HeadlessHost();
        AudioClip Jingle(params float[] notes)
        {
            // The object stays inactive until its volume and notes are set, so the jingle
            // component wakes with the full tune. The clip is read right after activation, so it
            // has to be ready by then, with no step of the host between.
            var go = new GameObject("jingle");
            go.SetActive(false);
            go.AddComponent<AudioSource>().volume = 0.8f;
            var j = go.AddComponent<MissionJingle>();
            j.notes.AddRange(notes);
            go.SetActive(true);
            return go.GetComponent<AudioSource>()!.clip!;
        }
        var win = Jingle(523.25f, 659.25f, 783.99f, 1046.5f);
        var loss = Jingle(392f, 349.23f, 311.13f, 261.63f);
        // Four notes of 0.16 s make 0.64 s, so the clip must last longer than 1.64 s.
        Assert.True(win.length > 4 * 0.16f + 1f, "the win jingle should ring on after its notes");
        // The clip is measured without its source's volume, so the 0.8 set in Jingle is added as
        // 20·log10(0.8), about -1.9 dB. The result may be off by 0.5 dB.
        Assert.Equal(SoundLevels.Jingle, Loudness.Measure(win) + 20 * Math.Log10(0.8), 0.5);
        // The chord under the last note: a major third (5:4) for the win, a minor third (6:5) for the loss.
        Assert.True(Band(win, 1046.5 * 0.5 * 1.26) > Band(win, 1046.5 * 0.5 * 1.19) * 3, "the win should end on a major chord");
        // The root lies an octave under the last note, at about 130.8 Hz. The minor third is then
        // looked for near 155.7 Hz and the major near 164.8 Hz, and the right one must hold over
        // three times the other's energy.
        Assert.True(Band(loss, 261.63 * 0.5 * 1.19) > Band(loss, 261.63 * 0.5 * 1.26) * 3, "the loss should end on a minor chord");
        // Rendered once per run: the next mission's same tune is the same clip, another tune is a clip of its own.
        Assert.Same(win, Jingle(523.25f, 659.25f, 783.99f, 1046.5f));
        // Only the last note differs, by 0.1 Hz, so a rendered tune may be reused only when its
        // notes match this closely.
        Assert.NotSame(win, Jingle(523.25f, 659.25f, 783.99f, 1046.6f));
    }

    /// <summary>Energy of the clip's last second in a narrow band around a frequency.</summary>
    static double Band(AudioClip clip, double frequency)
    {
        // A new filter for each call starts without the ringing of an earlier band. The sum is not
        // divided by the sample count, so results compare only between bands of the same clip.
        var f = new StateVariableFilter();
        f.Tune(frequency, 40, clip.frequency);
        double e = 0;
        // The start is held at 0 for a clip shorter than a second, which is then measured whole.
        for (int i = Math.Max(0, clip.samples - clip.frequency); i < clip.samples; i++) { f.Step(clip.data[i]); e += f.band * f.band; }
        return e;
    }
}

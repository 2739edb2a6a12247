/*
 * Follows the looping music bed of a mission through its life: started with the scene, held under
 * the pause page, faded after the win, and silenced or restored by the music setting. The
 * constructor sets up a headless host, fresh in-memory settings with the sound on, and a null
 * device, all before a scene is loaded. The tests advance simulated time and then check both the
 * bed's AudioSource and the voice that Sounding finds in the device, since the component could
 * claim to play what the device does not.
 */
using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game;
using Brimvale.Game.Mission;
using Brimvale.Game.Sound;

namespace Brimvale.Tests.Audio;

using Prefs = Brimvale.Engine.Prefs.Prefs;

/// <summary>The shipped missions' music bed: started by the mission, gated by the music setting, handed over to and from the menu theme.</summary>
[Collection("Engine")]
public class MissionMusicTests
{
    readonly HeadlessHost _host;
    readonly NullAudioBackend _device = new();

    public MissionMusicTests()
    {
        var source = GameBoot.Install(GameBoot.FindContentFolder());
        _host = new HeadlessHost(source) { dt = 0.02f };
        Prefs.Use(new Brimvale.Engine.Prefs.MemoryPrefsStore());
        AudioEngine.SetBackend(_device);
        Prefs.SetString("Sound", "On");
    }

    /// <summary>
    /// Finds the bed by object name in the current world, so it must be called again after a scene
    /// load; without a bed it throws.
    /// </summary>
    static AudioSource Bed() => GameObject.Find(MissionMusic.ObjectName)!.GetComponent<AudioSource>()!;

    /// <summary>
    /// Searches from the newest handle down for an active voice with this very clip instance.
    /// Volume is not considered, so a muted bed is still found.
    /// </summary>
    bool Sounding(AudioClip clip, out AudioVoiceInfo voice)
    {
        for (int h = _device.startedCount + 8; h > 0; h--)
            if (_device.TryGetVoice(h, out voice) && voice.active && ReferenceEquals(voice.clip, clip)) return true;
        voice = default;
        return false;
    }

    [Fact]
    public void A_mission_takes_over_from_the_menu_theme_plays_its_bed_through_pause_and_fades_it_at_the_win()
    {
        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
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

        // One short of the target, so that the kill reported next is the winning one.
        gm.totalEnemyKilled = gm.noOfEnemyToKill - 1;
        gm.OnEnemyKilled("Head");
        _host.Advance(MissionMusic.FadeSeconds / 2);
        Assert.True(bed.isPlaying && bed.volume < MissionMusic.PlayVolume * 0.75f, "the bed should be fading after the win");
        // Together with the half fade before it, this waits 1.5 times FadeSeconds, enough for the
        // source to stop and the device voice to end.
        _host.Advance(MissionMusic.FadeSeconds);
        Assert.False(bed.isPlaying || Sounding(bed.clip, out _), "the bed should have faded out before the jingle");

        Assert.True(_host.LoadScene("Menu"));
        _host.Advance(0.5f);
        Assert.True(Sounding(theme, out _), "the menu theme should come back in the menu");
    }

    [Fact]
    public void The_music_setting_keeps_the_bed_silent_until_it_is_switched_on()
    {
        // Set ahead of the scene load, so the bed is tested as starting muted.
        Prefs.SetString(MusicTrack.MusicKey, "Off");
        Assert.True(_host.LoadScene("Survive"));
        _host.Advance(0.5f);
        var bed = Bed();
        Assert.True(bed.mute && Sounding(bed.clip!, out var voice) && voice.volume == 0f, "with the music off the bed should be silent");

        Prefs.SetString(MusicTrack.MusicKey, "On");
        // At 0.02 s a step this gives the bed about 30 steps to pick up the changed setting.
        _host.Advance(0.6f);
        Assert.True(!bed.mute && Sounding(bed.clip!, out voice) && voice.volume == MissionMusic.PlayVolume, "switching the music on should be heard at once");
    }

    [Fact]
    public void The_bed_allocates_nothing_while_it_plays_and_loops()
    {
        var host = new HeadlessHost { dt = 0.02f };              // an empty world: the bed is all that runs
        // The new host leaves the backend alone, so the bed begun here is still looked up in
        // _device.
        var bed = MissionMusic.Begin().GetComponent<AudioSource>()!;
        // Lets the bed start and settle before allocations are counted.
        host.Advance(1f);
        Assert.True(bed.isPlaying && Sounding(bed.clip!, out _), "the bed should play without a mission too");
        // Longer than the loop, so its wrap and many looks at the music setting fall inside the measurement.
        long bytes = Allocations.SteadyState(() => host.Advance(bed.clip!.length + 1f), rounds: 2);
        Assert.Equal(0, bytes);
    }
}

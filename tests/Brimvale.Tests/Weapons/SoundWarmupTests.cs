/*
 * Checks that gun sounds are made once and then shared. One test compares GunSounds.clipCount
 * before and after building the weapons of GunTable; the other has several threads ask
 * GunSounds.Report for the same entry together.
 */
using Brimvale.Engine.Audio;
using Brimvale.Game.Sound;
using Brimvale.Game.Weapons;

namespace Brimvale.Tests.Weapons;

[Collection("Engine")]
public class SoundWarmupTests
{
    [Fact]
    public void AfterTheStartUpWarmUpTheShippedWeaponSetMakesNoSoundOfItsOwn()
    {
        var rig = new WeaponRig();
        var warmUp = SoundWarmup.Start();
        Assert.True(SpinWait.SpinUntil(() => warmUp.IsCompleted, TimeSpan.FromSeconds(60)), "the warm-up finished");
        // Counted only once the warm-up task has completed, or clips it was still making would be
        // blamed on the weapons.
        int made = GunSounds.clipCount;
        foreach (var entry in GunTable.entries)
        {
            var w = WeaponBuilder.Build(entry, rig.weapons.transform);
            Assert.NotNull(w.reloadSnd);
        }
        Assert.Equal(made, GunSounds.clipCount);
    }

    [Fact]
    public void ThreadsAskingForOneNewReportAtOnceAllGetTheSameClip()
    {
        var entry = new GunEntry { weaponNumber = 7, kind = "rifle", sound = new ReportRecipe { length = 0.4f, seed = 4242 } };
        var clips = new AudioClip[8];
        // Holds each thread until all eight are ready, so that their requests overlap.
        using var go = new Barrier(clips.Length);
        var threads = Enumerable.Range(0, clips.Length).Select(i => new Thread(() =>
        {
            go.SignalAndWait();
            clips[i] = GunSounds.Report(entry, 0.8f);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(clips, c => Assert.Same(clips[0], c));
        Assert.True(clips[0].samples > 0);
    }
}

using Brimvale.Engine.Core;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Sound;

/// <summary>
/// Makes the synthesised clips that the first mission's weapon set and effects would otherwise stop for (every
/// gun's report and handling sounds, bullet impacts and breaks, the grenade's and the arrow's sounds, the soldiers'
/// shot and death, the mission music bed) on two background threads from start-up, so the first mission a player opens loads as quickly as the
/// ones after it.
/// Each gun's tuning, which its report's level and its reload's timing follow, is read on the calling thread
/// first; the clips come out the same whichever thread makes them, and one asked for while it is being made is
/// waited for.
/// </summary>
public static class SoundWarmup
{
    [KeptOnReset("the warm-up runs once per process; the clips it makes are caches of synthesized sound")]
    static Task? _task;

    /// <summary>Starts the warm-up once per process (call with the content installed); the task ends when every clip is made.</summary>
    public static Task Start()
    {
        if (_task != null) return _task;
        var tuned = new List<(GunEntry entry, WeaponBehavior weapon)>();
        foreach (var entry in GunTable.entries)
        {
            var weapon = new WeaponBehavior();
            // The weapon set applies the same tuning again and reports its problems then.
            GunTable.ApplyTuning(weapon, entry, report: false);
            tuned.Add((entry, weapon));
        }
        // The music bed has a thread of its own: a mission's first frame waits for it, and made after every
        // gun's sounds it would often not be ready when the first mission opens straight from start-up.
        var music = Task.Factory.StartNew(() => Make(() => MusicSynth.Tune(MusicSynth.MissionTune, MissionMusic.PlayVolume)), TaskCreationOptions.LongRunning);
        var rest = Task.Factory.StartNew(() => Make(() => MakeEffects(tuned)), TaskCreationOptions.LongRunning);
        return _task = Task.WhenAll(music, rest);
    }

    static void Make(Action make)
    {
        try { make(); }
        catch (Exception ex)
        {
            // Only a missed speed-up: whatever is missing is made when it is first asked for.
            Log.Warning("warm-up: making the sounds ahead stopped: " + ex.Message);
        }
    }

    static void MakeEffects(List<(GunEntry entry, WeaponBehavior weapon)> tuned)
    {
        _ = GunSounds.DryClick;
        foreach (var (entry, weapon) in tuned)
        {
            _ = GunSounds.Ready(entry.kind);
            WeaponBuilder.AddTunedSounds(weapon, entry);
        }
        EffectSounds.Prepare();
        _ = ProjectileArt.ExplosionSound;
        _ = ProjectileArt.BounceSound;
        _ = ProjectileArt.ArrowHitSound;
        _ = ProjectileArt.ArrowFleshSound;
        _ = EnemySounds.Shot;
        _ = EnemySounds.Death;
    }
}

using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Sound;
using Brimvale.Game.Weapons;
using Brimvale.Tests.Weapons;

namespace Brimvale.Tests.Audio;

/// <summary>
/// The shipped sounds as a player hears them: every clip played through the real mixer at the volume the game
/// plays it at, and bursts of every automatic gun fired by the real weapon. Nothing may clip, click or miss its
/// loudness, and guns of different classes must not share a spectrum.
/// </summary>
[Collection("Engine")]
public class SoundCheckTests
{
    const int Rate = RecordingBackend.Rate;

    /// <summary>Every clip the game ships (see <see cref="SoundCatalog"/>).</summary>
    static List<SoundCatalog.Entry> AllClips()
    {
        new HeadlessHost();
        GameBoot.Install(GameBoot.FindContentFolder());
        return SoundCatalog.All();
    }

    /// <summary>One clip alone through a fresh mixer at its play volume, with half a second of silence after it.</summary>
    static (float[] heard, AudioMixer mixer) Play(AudioClip clip, float volume)
    {
        var device = new RecordingBackend();
        device.mixer.Sync(0, 0, 1000);
        device.mixer.StartVoice(clip, 0, 0, volume, 1f, false);
        device.Render(clip.samples + Rate / 2);
        return (device.heard, device.mixer);
    }

    [Fact]
    public void Every_clip_plays_at_its_level_with_headroom_and_ends_without_a_click()
    {
        var problems = new List<string>();
        foreach (var s in AllClips())
        {
            var (heard, mixer) = Play(s.clip, s.volume);
            double level = Loudness.Measure(heard, 1, Rate);
            float peak = heard.Max(MathF.Abs);
            if (Math.Abs(level - s.level) > 1.5) problems.Add(s.name + ": level " + level.ToString("0.0") + " dB, should be " + s.level + " ± 1.5");
            if (peak > 0.6f) problems.Add(s.name + ": peaks at " + (20 * Math.Log10(peak)).ToString("0.0") + " dBFS, leaving no headroom");
            if (mixer.limiter.lowestGain < 1f) problems.Add(s.name + ": alone it already pushes the limiter");
            if (s.loop)
            {
                // A loop runs from its last frame straight into its first: they must meet.
                var d = s.clip.data;
                int ch = s.clip.channels;
                for (int c = 0; c < ch; c++)
                    if (MathF.Abs(d[d.Length - ch + c] - d[c]) > 0.02f) problems.Add(s.name + ": the loop jumps where it wraps round");
                continue;
            }
            if (mixer.loudestVoiceEnd > 0.005f) problems.Add(s.name + ": ends with a jump of " + mixer.loudestVoiceEnd);
            if (MathF.Abs(s.clip.data[0]) > 0.02f) problems.Add(s.name + ": starts with a jump of " + s.clip.data[0]);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Loudness_follows_the_design_explosions_first_then_snipers_shotguns_rifles_pistols_smgs_enemies_the_suppressed_gun()
    {
        var clips = AllClips();
        double Heard(string part)
        {
            var s = clips.Find(c => c.name.Contains(part))!;
            return Loudness.Measure(Play(s.clip, s.volume).heard, 1, Rate);
        }
        string[] order = ["explosion", "Longbow", "Model 12", "AK-47", "P9 Service", "Vespa", "enemy shot", "Whisper"];
        for (int i = 1; i < order.Length; i++)
            Assert.True(Heard(order[i - 1]) > Heard(order[i]), order[i - 1] + " should be heard louder than " + order[i]);
    }

    /// <summary>Shots per burst in the check: a magazine's worth of automatic fire is ten shots here.</summary>
    const int BurstShots = 10;

    public static TheoryData<int> AutomaticGuns()
    {
        new HeadlessHost();
        GameBoot.Install(GameBoot.FindContentFolder());
        var data = new TheoryData<int>();
        var holder = new GameObject("probe").transform;
        foreach (var e in GunTable.entries)
        {
            if (e.weaponNumber == 19) continue;
            var w = WeaponBuilder.Build(e, holder);
            if (!w.semiAuto && w.meleeSwingDelay <= 0f && !w.fireOnRelease) data.Add(e.weaponNumber);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(AutomaticGuns))]
    public void A_burst_of_automatic_fire_decays_between_shots_without_clipping_or_clicks(int weaponNumber)
    {
        var rig = new MotionRig();
        var gun = WeaponBuilder.Build(GunTable.Find(weaponNumber)!, rig.weapons.transform);
        rig.weapons.weaponOrder.Add(gun.gameObject);
        rig.Equip(gun, 200);
        var device = new RecordingBackend();
        AudioEngine.SetBackend(device);
        rig.Step();
        device.Clear();
        device.mixer.ResetStats();

        // Fire held for ten shots; a burst gun gets the trigger pulled again after each burst.
        int left = gun.bulletsLeft;
        for (int frame = 0; frame < 600 && left - gun.bulletsLeft < BurstShots; frame++)
        {
            rig.HoldFire(!(gun.burstFire && gun.burstShotsFired >= gun.burstShots));
            rig.Step();
        }
        rig.HoldFire(false);
        rig.Advance(1.5f);
        var heard = device.heard;

        Assert.InRange(left - gun.bulletsLeft, BurstShots, BurstShots + 2);   // a burst gun fires whole bursts
        Assert.True(heard.Max(MathF.Abs) < SoftLimiter.Threshold, "the burst reached the limiter's ceiling");
        Assert.True(device.mixer.limiter.lowestGain > 0.8f, "the burst leans on the limiter: gain down to " + device.mixer.limiter.lowestGain);
        Assert.True(device.mixer.loudestVoiceEnd < 0.005f, "a voice ended with a jump of " + device.mixer.loudestVoiceEnd);

        // Between two shots the sound falls well below its peak: the shots stay apart instead of smearing into a roar.
        var env = Envelope(heard, 0.004);
        int first = Array.FindIndex(env, v => v > 0.01);
        int spacing = (int)(gun.fireRate / 0.004);
        for (int shot = 1; shot < BurstShots - 2 && !gun.burstFire; shot++)
        {
            int from = first + (shot - 1) * spacing, to = from + spacing;
            double top = 0, dip = double.MaxValue;
            for (int i = from; i < to && i < env.Length; i++) { top = Math.Max(top, env[i]); dip = Math.Min(dip, env[i]); }
            Assert.True(dip < top * 0.5, "shot " + shot + " does not decay before the next (dip " + dip + ", top " + top + ")");
        }
        Assert.True(env[^1] < 1e-4, "the burst has not died away a second and a half after the last shot");
    }

    /// <summary>RMS in windows of <paramref name="seconds"/>.</summary>
    static double[] Envelope(float[] s, double seconds)
    {
        int w = (int)(seconds * Rate);
        var env = new double[s.Length / w];
        for (int i = 0; i < env.Length; i++)
        {
            double sum = 0;
            for (int j = 0; j < w; j++) sum += s[i * w + j] * (double)s[i * w + j];
            env[i] = Math.Sqrt(sum / w);
        }
        return env;
    }

    /// <summary>The share of each octave from 250 Hz to 8 kHz in the energy above 200 Hz, dB: what small speakers play.</summary>
    static double[] Spectrum(float[] s)
    {
        int[] centres = [250, 500, 1000, 2000, 4000, 8000];
        var energy = new double[centres.Length];
        for (int b = 0; b < centres.Length; b++)
        {
            var f = new StateVariableFilter();
            f.Tune(centres[b], 1.414, Rate);
            foreach (var x in s) { f.Step(x); energy[b] += f.band * f.band; }
        }
        double total = energy.Sum();
        return energy.Select(e => 10 * Math.Log10(e / total)).ToArray();
    }

    [Theory]
    [InlineData(2, 5)]    // service pistol, AK-47
    [InlineData(2, 6)]    // service pistol, carbine
    [InlineData(6, 12)]   // carbine, burst rifle
    [InlineData(5, 12)]   // AK-47, burst rifle
    [InlineData(10, 15)]  // marksman rifle, auto shotgun
    [InlineData(8, 15)]   // pump shotgun, auto shotgun
    [InlineData(8, 14)]   // pump shotgun, bolt sniper
    [InlineData(2, 8)]    // service pistol, pump shotgun
    [InlineData(4, 9)]    // compact SMG, suppressed SMG
    public void Guns_of_different_classes_differ_in_spectrum_above_200_Hz(int a, int b)
    {
        var clips = AllClips();
        double[] Of(int n) => Spectrum(clips.Find(c => c.name.StartsWith("Fire" + n + " "))!.clip.data);
        var sa = Of(a);
        var sb = Of(b);
        double widest = 0;
        for (int i = 0; i < sa.Length; i++) widest = Math.Max(widest, Math.Abs(sa[i] - sb[i]));
        Assert.True(widest >= 3, "weapons " + a + " and " + b + " differ by at most " + widest.ToString("0.0") + " dB in any octave above 200 Hz");
    }

    [Fact]
    public void Handling_sounds_are_the_kinds_own_and_follow_the_reload()
    {
        new HeadlessHost();
        GameBoot.Install(GameBoot.FindContentFolder());
        var holder = new GameObject("Weapons").transform;
        WeaponBehavior Gun(int n) => WeaponBuilder.Build(GunTable.Find(n)!, holder);
        var pistol = Gun(2);
        var rifle = Gun(5);
        var lmg = Gun(11);
        var pump = Gun(8);
        var bolt = Gun(14);
        var bow = Gun(17);
        var grenade = Gun(19);

        var reloads = new[] { pistol, rifle, lmg, Gun(3), bow }.Select(w => w.reloadSnd!).ToList();
        Assert.Equal(reloads.Count, reloads.Distinct().Count());
        foreach (var w in new[] { pistol, rifle, lmg })
        {
            // Every part of a magazine change lands inside the reload, the last one near its end.
            Assert.InRange(w.reloadSnd!.length, w.reloadTime * 0.84f, w.reloadTime + 0.05f);
        }
        Assert.NotSame(pump.reloadLastSnd, bolt.reloadLastSnd);      // a pump stroke and a bolt throw
        Assert.NotSame(pump.reloadSnd, bolt.reloadSnd);
        Assert.NotSame(pistol.readySnd, rifle.readySnd);
        Assert.NotSame(bow.pullSnd, grenade.pullSnd);               // the string drawn, not a pin pulled

    }
}

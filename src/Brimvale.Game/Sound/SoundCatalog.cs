using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Enemies;
using Brimvale.Game.Framework;
using Brimvale.Game.Mission;
using Brimvale.Game.Weapons;

namespace Brimvale.Game.Sound;

/// <summary>
/// Every synthesised clip the game ships, with the level it must reach and the volume the game plays it at: the
/// weapons' reports and handling sounds (from weapons built from the gun table), the effects, the enemies, the
/// interface, the menu theme and a jingle. Read by the sound check (tests) and the SoundCheck tool, which renders
/// them to WAV files. Builds weapon objects, so call it in a running world (a headless host) with the content installed.
/// </summary>
public static class SoundCatalog
{
    public sealed record Entry(string name, AudioClip clip, double level, float volume, bool loop = false);

    public static List<Entry> All()
    {
        var list = new List<Entry>();
        void Add(string name, AudioClip? clip, double level, float volume = 1f, bool loop = false)
        {
            if (clip != null && !list.Exists(e => ReferenceEquals(e.clip, clip))) list.Add(new(name, clip, level, volume, loop));
        }

        var holder = new GameObject("SoundCatalog weapons");
        foreach (var entry in GunTable.entries)
        {
            var w = WeaponBuilder.Build(entry, holder.transform);
            string cls = entry.sound.level.Length > 0 ? entry.sound.level : entry.kind;
            if (w.fireSnd != null) Add(w.fireSnd.name + " (" + entry.name + ")", w.fireSnd, SoundLevels.Gun(cls), w.fireVol);
            foreach (var c in new[] { w.readySnd, w.reloadSnd, w.reloadLastSnd, w.pullSnd }) Add(c?.name ?? "", c, SoundLevels.Handling);
            Add(w.noammoSnd?.name ?? "", w.noammoSnd, SoundLevels.DryClick);
        }
        EngineObject.Destroy(holder);

        Add("explosion", ProjectileArt.ExplosionSound, SoundLevels.Explosion);
        Add("enemy shot", EnemySounds.Shot, SoundLevels.EnemyShot, 0.8f);
        Add("enemy death", EnemySounds.Death, SoundLevels.Death);
        Add("melee swing", MeleeClips.SwingSound, SoundLevels.Knife, 0.9f);
        Add("grenade bounce", ProjectileArt.BounceSound, SoundLevels.Impact);
        Add("arrow hit", ProjectileArt.ArrowHitSound, SoundLevels.Impact);
        Add("arrow flesh", ProjectileArt.ArrowFleshSound, SoundLevels.Impact);
        foreach (var surface in Enum.GetValues<ImpactSurface>()) Add("impact " + surface, EffectSounds.Impact(surface), SoundLevels.Impact, 0.45f);
        Add("break glass", EffectSounds.Break(true), SoundLevels.Break, 0.9f);
        Add("break wood", EffectSounds.Break(false), SoundLevels.Break, 0.9f);
        Add("ammo pickup", AmmoBox.PickSound, SoundLevels.Pickup);
        Add("ui click", UiSounds.Click, SoundLevels.UiClick);
        Add("ui confirm", UiSounds.Confirm, SoundLevels.UiClick);
        Add("ui back", UiSounds.Back, SoundLevels.UiClick);
        Add("ui hover", UiSounds.Hover, SoundLevels.UiHover);
        Add("menu theme", MusicSynth.Tune("Menu", 0.75f), SoundLevels.Music, 0.75f, true);
        Add("mission bed", MusicSynth.Tune("Mission", 0.75f), SoundLevels.MusicBed, 0.75f, true);

        // The win jingle of the missions, made the way a mission scene makes it.
        var jingle = new GameObject("SoundCatalog jingle");
        jingle.SetActive(false);
        jingle.AddComponent<AudioSource>().volume = 0.8f;
        jingle.AddComponent<MissionJingle>().notes.AddRange([523.25f, 659.25f, 783.99f, 1046.5f]);
        jingle.SetActive(true);
        Add("win jingle", jingle.GetComponent<AudioSource>()!.clip, SoundLevels.Jingle, 0.8f);
        EngineObject.Destroy(jingle);
        return list;
    }
}

using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Sound;

/// <summary>
/// How loud each kind of sound is, in one place: the level a clip reaches as played (its samples times the volume
/// it is played at), measured by <see cref="Loudness"/> (A-weighted, fast, loudest moment; dB). Every synthesised
/// clip is levelled to its entry here rather than to its peak, so a long deep boom and a short bright snap
/// compare as a listener hears them. The order is the design: explosions loudest, then snipers and shotguns,
/// rifles, pistols, SMGs, an enemy's shot below the player's own guns, the suppressed gun far below; handling,
/// interface and music well under the gunfire. The loudest guns peak near −6 dBFS, so the mix keeps headroom.
/// </summary>
public static class SoundLevels
{
    public const double Explosion = -18;
    public const double Sniper = -21;
    public const double Shotgun = -21.5;
    public const double Revolver = -22;
    public const double Rifle = -23;
    public const double MachineGun = -23;
    public const double Pistol = -24;
    public const double Smg = -25.5;
    public const double EnemyShot = -28;
    public const double Crossbow = -30;
    public const double Knife = -31;
    public const double Suppressed = -36;

    public const double Impact = -35;
    public const double Break = -29;
    public const double Handling = -33;
    public const double DryClick = -35;
    public const double Pickup = -32;
    public const double Death = -29;
    public const double UiClick = -32;
    public const double UiHover = -40;
    public const double Jingle = -25;
    public const double Music = -29;
    /// <summary>A bed under a mission sits far under the gunfire.</summary>
    public const double MusicBed = -37;

    /// <summary>The level of a gun's report class (a gun table "level", or its kind); unknown classes log and read as a rifle.</summary>
    public static double Gun(string cls) => cls switch
    {
        "pistol" => Pistol,
        "revolver" => Revolver,
        "smg" => Smg,
        "rifle" => Rifle,
        "lmg" => MachineGun,
        "shotgun" => Shotgun,
        "sniper" => Sniper,
        "suppressed" => Suppressed,
        "crossbow" => Crossbow,
        "knife" => Knife,
        _ => Unknown(cls),
    };

    static double Unknown(string cls)
    {
        Log.Warning("sound: no loudness for report class '" + cls + "'; levelled as a rifle");
        return Rifle;
    }

    /// <summary>
    /// A clip from samples, levelled so that played at <paramref name="playVolume"/> it measures
    /// <paramref name="target"/>.
    /// </summary>
    public static AudioClip Levelled(string name, float[] samples, int channels, double target, float playVolume = 1f, int rate = Synth.DefaultSampleRate)
    {
        double heardGain = 20 * Math.Log10(Math.Clamp(playVolume, 0.01f, 1f));
        Loudness.ScaleTo(samples, channels, rate, target - heardGain);
        return AudioClip.Create(name, samples, channels, rate);
    }

    /// <summary>A synthesised clip brought to a level (a copy; the original is left as it is).</summary>
    public static AudioClip Levelled(AudioClip clip, double target, float playVolume = 1f) =>
        Levelled(clip.name, (float[])clip.data.Clone(), clip.channels, target, playVolume, clip.frequency);
}

namespace Brimvale.Game.Sound;

/// <summary>
/// Recipe of a synthesised report: a gun's shot as the gun table gives it, or a blast (rendered by
/// <see cref="ReportSynth"/>). Layers:
/// the crack (noise through a four-pole low-pass whose cutoff falls from <see cref="crack"/> to
/// <see cref="crackEnd"/> Hz as the noise itself decays), the body (noise band-passed around <see cref="body"/>
/// Hz, 200 to 800 for guns, which is what small speakers play), the thud (a tone that drops fast from
/// <see cref="thud"/> Hz with a little saturation so it is heard where the sub-bass is not), and an echo tail
/// (reflections and a diffuse roll after <see cref="echoDelay"/>). A crossbow adds a plucked string
/// (<see cref="twang"/>), a suppressed gun a mechanical <see cref="click"/>. Times are seconds, levels relative
/// to the crack; the whole report is then levelled to its class's loudness (<see cref="level"/>).
/// </summary>
public sealed class ReportRecipe
{
    public float length { get; set; } = 0.4f;
    /// <summary>Loudness class of a gun's report (see <see cref="SoundLevels.Gun"/>); empty: the gun's kind.</summary>
    public string level { get; set; } = "";
    public float attack { get; set; } = 0.0005f;

    public float crack { get; set; } = 8000f;
    public float crackEnd { get; set; } = 1500f;
    public float decay { get; set; } = 0.015f;
    public float crackLevel { get; set; } = 1f;

    public float body { get; set; } = 450f;
    public float bodyQ { get; set; } = 1.2f;
    public float bodyDecay { get; set; } = 0.05f;
    public float bodyLevel { get; set; } = 1f;

    /// <summary>Start frequency of the thud, Hz; 0 leaves it out.</summary>
    public float thud { get; set; } = 150f;
    public float thudEnd { get; set; } = 55f;
    /// <summary>Time constant of the thud's pitch drop.</summary>
    public float thudFall { get; set; } = 0.015f;
    public float thudDecay { get; set; } = 0.045f;
    public float thudLevel { get; set; } = 0.7f;
    /// <summary>Saturation of the thud: 1 is nearly clean, 3 clearly driven.</summary>
    public float drive { get; set; } = 2f;

    /// <summary>Level of the echo tail; 0 leaves it out.</summary>
    public float echo { get; set; }
    public float echoDelay { get; set; } = 0.06f;
    /// <summary>Time for the echo's roll to fade by about 25 dB.</summary>
    public float echoLength { get; set; } = 0.3f;

    /// <summary>Fundamental of a plucked string, Hz; 0 leaves it out.</summary>
    public float twang { get; set; }
    public float twangLevel { get; set; } = 1f;
    /// <summary>Level of a mechanical click (a suppressed gun's action); 0 leaves it out.</summary>
    public float click { get; set; }

    public int seed { get; set; } = 1;
}

using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Brimvale.Game.Sound;

namespace Brimvale.Game.Mission;

/// <summary>
/// Gives the audio source on its object a short synthesised tune (the win or loss jingle of a mission): the notes
/// one after another, each a tone of <see cref="noteSeconds"/> that rings a little into the next, then a chord on
/// the last note that swells and dies away over <see cref="tailSeconds"/>: major when the tune ends above where it
/// began (a win), minor when it ends below (a loss). Levelled to the jingle loudness at the source's volume. The
/// source stays as the scene set it; enabling it plays the tune. A tune is rendered once per run and shared by every
/// jingle with the same name, notes, timing, wave and volume (every mission carries the same two), so a mission's
/// load does not render it again.
/// </summary>
public class MissionJingle : Behaviour
{
    [KeptOnReset("rendered tunes kept for the run and shared; a clip never changes once made")]
    static readonly Dictionary<string, AudioClip> _rendered = new(StringComparer.Ordinal);

    /// <summary>Note frequencies in Hz, in playing order.</summary>
    public List<float> notes = new();
    public float noteSeconds = 0.16f;
    /// <summary>Length of the closing chord; 0 ends on the last note alone.</summary>
    public float tailSeconds = 1.2f;
    public Waveform wave = Waveform.Triangle;

    public override void Awake()
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning("MissionJingle on '" + name + "' has no audio source to play through");
            return;
        }
        if (notes.Count == 0)
        {
            Log.Warning("MissionJingle on '" + name + "' has no notes");
            return;
        }
        string key = Key(source.volume);
        if (!_rendered.TryGetValue(key, out var clip))
            _rendered[key] = clip = SoundLevels.Levelled(name + " jingle", Render(), 1, SoundLevels.Jingle, source.volume);
        source.clip = clip;
    }

    /// <summary>Everything the rendered clip depends on, floats by their exact bits.</summary>
    string Key(float volume)
    {
        var key = new System.Text.StringBuilder(name).Append('|').Append((int)wave);
        foreach (float v in notes) key.Append('|').Append(BitConverter.SingleToInt32Bits(v));
        foreach (float v in new[] { noteSeconds, tailSeconds, volume }) key.Append('/').Append(BitConverter.SingleToInt32Bits(v));
        return key.ToString();
    }

    float[] Render()
    {
        const int Rate = Synth.DefaultSampleRate;
        float step = noteSeconds > 0f && float.IsFinite(noteSeconds) ? noteSeconds : 0.16f;
        float tail = float.IsFinite(tailSeconds) ? Math.Clamp(tailSeconds, 0f, 4f) : 0f;
        float ring = step * 1.6f;
        int tailStart = (int)(step * (notes.Count - 1) * Rate);
        var data = new float[tailStart + (int)((Math.Max(ring * 1.5f, tail) + 0.05f) * Rate)];
        for (int i = 0; i < notes.Count; i++)
        {
            bool last = i == notes.Count - 1;
            float length = last ? Math.Max(ring * 1.5f, tail * 0.8f) : ring;
            AddTone(data, (int)(step * i * Rate), notes[i], length, 1f);
        }
        if (tail > 0f)
        {
            float root = notes[^1];
            bool minor = notes.Count > 1 && notes[^1] < notes[0];
            float third = root * MathF.Pow(2f, (minor ? 3 : 4) / 12f), fifth = root * MathF.Pow(2f, 7 / 12f);
            // The chord sits under the last note: root an octave down, then the third and fifth.
            foreach (var (f, level) in new[] { (root * 0.5f, 0.6f), (third * 0.5f, 0.45f), (fifth * 0.5f, 0.45f) })
                AddTone(data, tailStart, f, tail, level);
        }
        return data;
    }

    void AddTone(float[] into, int at, float frequency, float seconds, float level)
    {
        var tone = Synth.Tone(name + " note", frequency, seconds, wave, 0.5f * level, 0.006f, seconds * 0.7f);
        for (int i = 0; i < tone.samples && at + i < into.Length; i++) into[at + i] += tone.data[i];
    }
}

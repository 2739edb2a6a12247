using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Mission;

/// <summary>
/// Gives the audio source on its object a short synthesised tune (the win or loss jingle of a mission): the notes
/// one after another, each a tone of <see cref="noteSeconds"/>. The source stays as the scene set it; enabling it
/// plays the tune.
/// </summary>
public class MissionJingle : Behaviour
{
    /// <summary>Note frequencies in Hz, in playing order.</summary>
    public List<float> notes = new();
    public float noteSeconds = 0.16f;
    public float volume = 0.4f;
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
        float seconds = noteSeconds > 0f && float.IsFinite(noteSeconds) ? noteSeconds : 0.16f;
        var parts = new List<float[]>(notes.Count);
        int total = 0;
        for (int i = 0; i < notes.Count; i++)
        {
            // The last note rings twice as long so the tune ends rather than stops.
            float length = i == notes.Count - 1 ? seconds * 2f : seconds;
            var tone = Synth.Tone(name + " note " + i, notes[i], length, wave, volume, 0.005f, length * 0.4f);
            parts.Add(tone.data);
            total += tone.data.Length;
        }
        var data = new float[total];
        int at = 0;
        foreach (var p in parts) { Array.Copy(p, 0, data, at, p.Length); at += p.Length; }
        source.clip = AudioClip.Create(name + " jingle", data, 1, Synth.DefaultSampleRate);
    }
}

namespace Brimvale.Engine.Audio;

/// <summary>Writes samples as a 16-bit PCM WAV file (for listening to synthesised sounds outside the game).</summary>
public static class WavFile
{
    /// <summary>Interleaved samples in -1..1 (clamped); <paramref name="channels"/> 1 or 2.</summary>
    public static void Write(string path, float[] samples, int channels, int sampleRate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
    }
}

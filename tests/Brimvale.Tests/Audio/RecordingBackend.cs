using Brimvale.Engine.Audio;

namespace Brimvale.Tests.Audio;

/// <summary>
/// The real mixer as the device: every frame it renders as much output as the audio clock has advanced and keeps
/// it, so a test hears exactly what a player would (the desktop back end feeds the same mixer to raylib).
/// </summary>
sealed class RecordingBackend : MixerBackend
{
    public const int Rate = 44100;
    readonly List<float> _left = new();
    readonly float[] _block = new float[4096 * 2];
    double _clock0 = double.NaN;

    public RecordingBackend() : base(Rate) { }

    public override void Update(double dspTime)
    {
        if (double.IsNaN(_clock0)) _clock0 = dspTime;
        mixer.Sync(dspTime, 2048, 6144);
        long due = (long)((dspTime - _clock0) * Rate);
        while (mixer.framesRendered < due) Render((int)Math.Min(4096, due - mixer.framesRendered));
    }

    /// <summary>Renders further output without the clock (the tail after the last frame).</summary>
    public void Render(int frames)
    {
        for (int done = 0; done < frames; done += 4096)
        {
            int n = Math.Min(4096, frames - done);
            mixer.Render(_block, n);
            for (int i = 0; i < n; i++) _left.Add(_block[i * 2]);
        }
    }

    /// <summary>Everything heard so far, left channel (every voice is centred, so both channels are the same).</summary>
    public float[] heard => _left.ToArray();

    public void Clear() => _left.Clear();
}

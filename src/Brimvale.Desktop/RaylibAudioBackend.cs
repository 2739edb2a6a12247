using Brimvale.Engine.Audio;
using Brimvale.Engine.Core;
using Raylib_cs;

namespace Brimvale.Desktop;

/// <summary>
/// Sound through raylib: every voice is mixed in C# (<see cref="AudioMixer"/>) into one 44100 Hz stereo 16-bit
/// stream, refilled a block at a time whenever raylib has played one. Scheduled starts land on the exact output
/// frame their audio-clock time maps to. Limitations: no spatial sound; latency is one to two blocks
/// (<see cref="BlockFrames"/>, about 46 ms each) because refills happen once per frame on the main thread.
/// <see cref="Open"/> opens the audio device itself; <see cref="Dispose"/> closes it.
/// </summary>
public sealed unsafe class RaylibAudioBackend : MixerBackend, IDisposable
{
    public const int SampleRate = 44100;
    /// <summary>Frames per refill. Two blocks are queued, so this must cover the longest expected frame (a 30 fps frame is 1470 frames).</summary>
    public const int BlockFrames = 2048;

    readonly short[] _block = new short[BlockFrames * 2];
    AudioStream _stream;
    bool _open;

    RaylibAudioBackend(AudioStream stream) : base(SampleRate)
    {
        _stream = stream;
        _open = true;
    }

    /// <summary>
    /// Opens the default audio device and a stream on it. With no usable device it logs a warning and returns a
    /// <see cref="NullAudioBackend"/>, so the game runs silent.
    /// </summary>
    public static IAudioBackend Open()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("audio: no output device; the game runs without sound");
                return new NullAudioBackend();
            }
            Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
            var stream = Raylib.LoadAudioStream(SampleRate, 16, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                Log.Warning("audio: could not open an output stream; the game runs without sound");
                return new NullAudioBackend();
            }
            Raylib.PlayAudioStream(stream);
            return new RaylibAudioBackend(stream);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("audio: raylib audio is not available (" + ex.Message + "); the game runs without sound");
            return new NullAudioBackend();
        }
    }

    public override void Update(double dspTime)
    {
        if (!_open) return;
        // "Now" sits one block after the next frame written: sounds started this frame are heard whole, and the
        // tie is renewed only when the clock and the output drift three blocks apart (a stall, a slow device).
        mixer.Sync(dspTime, BlockFrames, BlockFrames * 3);
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            mixer.Render(_block, BlockFrames);
            fixed (short* p = _block) Raylib.UpdateAudioStream(_stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}

using System.Text;
using System.Text.Json;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Input;

/// <summary>
/// A recorded run: its header (<see cref="TapeHeader"/>: the seed, the scene and the launch options that shape
/// play), then every frame's step, input record, the bot's HUD presses and the devices (when they changed), then
/// the run's summary line and end state. The program records one with --record and plays one back with --replay;
/// while a replay runs, the input record takes its frames from here (<see cref="playback"/>), the devices are the
/// recorded ones, and the replay's driver makes the recorded presses in place of the bot.
///
/// File: "BRIMVALE-TAPE" and a format byte, the header as JSON, then per frame a tag byte (bit 0: a record frame
/// follows, bit 1: presses follow, bit 2: the step changed and follows, bit 3: the devices changed and their
/// snapshot follows, see <see cref="TapeDevices"/>), and at the end the tag 255, the summary and the end state. Reading refuses files over <see cref="MaxFileBytes"/> and anything malformed with an
/// <see cref="InvalidDataException"/> that says what is wrong. A file cut short (a crashed run) plays as far as it goes.
///
/// <see cref="current"/> is the program's tape for the whole run, set and cleared by the launcher (like the other
/// launch settings, it is not part of the game world and outlives world resets). Recording a frame allocates nothing.
/// </summary>
public sealed class InputTape : IInputFrameSource
{
    public const long MaxFileBytes = 64L << 20;
    const float MaxStep = 60f;
    const int MaxHeaderBytes = 1 << 20, MaxSummaryBytes = 4 << 10, MaxPressesPerFrame = 64;
    const byte FormatVersion = 1, TagFrame = 1, TagPresses = 2, TagStep = 4, TagDevices = 8, TagEnd = 255;
    const int MaxDeviceBytes = 4 << 10;
    static readonly byte[] Magic = Encoding.ASCII.GetBytes("BRIMVALE-TAPE");

    /// <summary>The run's tape (recording or replaying), or null.</summary>
    [KeptOnReset("the program's recording or replay, started and ended by the launcher around the whole run")]
    public static InputTape? current { get; private set; }

    /// <summary>Where the input record takes its frames from while a replay runs.</summary>
    public static IInputFrameSource? playback => current is { replaying: true } t ? t : null;

    public readonly TapeHeader header;
    public bool replaying => _out == null;
    /// <summary>The summary line the recorded run ended with; null when the file was cut short.</summary>
    public string? recordedSummary { get; private set; }
    /// <summary>Where the recorded run's play stood at its end (see <see cref="Mission.RunReport.EndState"/>).</summary>
    public string? recordedEndState { get; private set; }
    /// <summary>Frames in a replayed file.</summary>
    public int frameCount => _steps.Count;
    /// <summary>The frame being played (0-based); -1 before the first.</summary>
    public int frameIndex { get; private set; } = -1;

    // Recording: the file and this frame's entry, written when the next frame begins.
    readonly BinaryWriter? _out;
    bool _open, _hasFrame;
    float _step = float.NaN, _lastStep = float.NaN;
    InputFrame _frame;
    readonly byte[] _presses = new byte[MaxPressesPerFrame];
    int _pressCount;
    byte[] _devices = new byte[256];
    int _deviceCount = -1;

    // Replay: every frame of the file.
    readonly List<float> _steps = new();
    readonly List<InputFrame?> _frames = new();
    readonly List<int> _pressStart = new();
    readonly List<byte> _allPresses = new();
    /// <summary>Where each frame's device snapshot starts in <see cref="deviceBytes"/> (the last one before it when the devices did not change); -1 before the first.</summary>
    readonly List<int> _deviceAt = new();
    readonly MemoryStream _deviceStore = new();

    /// <summary>The replayed devices' snapshots, one after the other.</summary>
    internal byte[] deviceBytes { get; private set; } = Array.Empty<byte>();

    InputTape(TapeHeader header, BinaryWriter? output)
    {
        this.header = header;
        _out = output;
    }

    // ---------------------------------------------------------------- recording

    /// <summary>Starts recording the run into <paramref name="path"/>; throws an IO error when it cannot be written.</summary>
    public static InputTape Record(string path, TapeHeader header)
    {
        var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16);
        var w = new BinaryWriter(file, Encoding.UTF8);
        w.Write(Magic);
        w.Write(FormatVersion);
        w.Write(JsonSerializer.Serialize(header, TapeHeader.Json));
        current = new InputTape(header, w);
        return current;
    }

    /// <summary>A frame of the run begins with this step (seconds); a replay returns the recorded step instead.</summary>
    public static float BeginFrame(float step)
    {
        var t = current;
        if (t == null) return step;
        if (t.replaying) return t.NextStep(step);
        t.WritePending();
        t._open = true;
        t._step = step;
        return step;
    }

    /// <summary>The input record's frame of this frame (the record calls it after its build).</summary>
    public static void Put(in InputFrame frame)
    {
        var t = current;
        if (t == null || t.replaying || !t._open) return;
        t._frame = frame;
        t._hasFrame = true;
    }

    /// <summary>A HUD press made this frame.</summary>
    public static void Command(HudCommand command)
    {
        var t = current;
        if (t == null || t.replaying || !t._open || t._pressCount >= MaxPressesPerFrame) return;
        t._presses[t._pressCount++] = (byte)command;
    }

    /// <summary>The devices' snapshot of this frame, in <see cref="TapeDevices"/>' compact form, when it changed.</summary>
    internal static void PutDevices(byte[] snapshot, int length)
    {
        var t = current;
        if (t == null || t.replaying || !t._open || length > MaxDeviceBytes) return;
        if (t._devices.Length < length) t._devices = new byte[Math.Max(length, t._devices.Length * 2)];
        Buffer.BlockCopy(snapshot, 0, t._devices, 0, length);
        t._deviceCount = length;
    }

    void WritePending()
    {
        if (!_open || _out == null) return;
        byte tag = 0;
        if (_hasFrame) tag |= TagFrame;
        if (_pressCount > 0) tag |= TagPresses;
        if (!_step.Equals(_lastStep)) tag |= TagStep;
        if (_deviceCount >= 0) tag |= TagDevices;
        _out.Write(tag);
        if ((tag & TagStep) != 0) _out.Write(_step);
        if (_hasFrame) _frame.Write(_out);
        if (_pressCount > 0)
        {
            _out.Write((byte)_pressCount);
            _out.Write(_presses, 0, _pressCount);
        }
        if (_deviceCount >= 0)
        {
            _out.Write7BitEncodedInt(_deviceCount);
            _out.Write(_devices, 0, _deviceCount);
        }
        _lastStep = _step;
        _hasFrame = false;
        _pressCount = 0;
        _deviceCount = -1;
    }

    /// <summary>Ends the run: the recording gets its last frame, the summary line and the end state and is closed; the tape is let go.</summary>
    public static void Finish(string? summary, string endState = "")
    {
        var t = current;
        current = null;
        if (t?._out == null) return;
        try
        {
            t.WritePending();
            if (summary != null)
            {
                t._out.Write(TagEnd);
                t._out.Write(summary);
                t._out.Write(endState);
            }
        }
        finally { t._out.Dispose(); }
    }

    // ---------------------------------------------------------------- replay

    /// <summary>Reads a recorded run for playing back; throws <see cref="InvalidDataException"/> or an IO error that says why it cannot.</summary>
    public static InputTape Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new FileNotFoundException("there is no file " + path);
        if (info.Length > MaxFileBytes) throw new InvalidDataException(path + " is larger than a recorded run may be (" + (MaxFileBytes >> 20) + " MB)");
        var bytes = File.ReadAllBytes(path);
        using var r = new BinaryReader(new MemoryStream(bytes), Encoding.UTF8);
        try
        {
            if (bytes.Length < Magic.Length + 1 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
                throw new InvalidDataException(path + " is not a recorded run of this game");
            r.BaseStream.Position = Magic.Length;
            byte format = r.ReadByte();
            if (format != FormatVersion) throw new InvalidDataException(path + " is a recorded run of format " + format + "; this game plays format " + FormatVersion);
            var header = TapeHeader.Parse(ReadText(r, MaxHeaderBytes, "header"));
            var tape = new InputTape(header, null);
            tape.ReadFrames(r);
            return tape;
        }
        catch (EndOfStreamException) { throw new InvalidDataException(path + " ends inside its header"); }
        catch (JsonException ex) { throw new InvalidDataException(path + ": the header is not valid: " + ex.Message); }
    }

    void ReadFrames(BinaryReader r)
    {
        float step = header.dt;
        var stream = r.BaseStream;
        while (stream.Position < stream.Length)
        {
            long at = stream.Position;
            try
            {
                byte tag = r.ReadByte();
                if (tag == TagEnd)
                {
                    recordedSummary = ReadText(r, MaxSummaryBytes, "summary line");
                    recordedEndState = ReadText(r, MaxSummaryBytes, "end state");
                    return;
                }
                if ((tag & ~(TagFrame | TagPresses | TagStep | TagDevices)) != 0) throw new InvalidDataException("frame " + _steps.Count + " has an unknown tag " + tag);
                if ((tag & TagStep) != 0)
                {
                    step = r.ReadSingle();
                    // A window's first frame takes no time, and a hitch can take seconds.
                    if (!(step >= 0f && step <= MaxStep)) throw new InvalidDataException("frame " + _steps.Count + " has a step of " + step + " s");
                }
                InputFrame? frame = (tag & TagFrame) != 0 ? InputFrame.Read(r) : null;
                int start = _allPresses.Count;
                if ((tag & TagPresses) != 0)
                {
                    int n = r.ReadByte();
                    for (int i = 0; i < n; i++)
                    {
                        byte c = r.ReadByte();
                        if (!Enum.IsDefined((HudCommand)c)) throw new InvalidDataException("frame " + _steps.Count + " has an unknown HUD press " + c);
                        _allPresses.Add(c);
                    }
                }
                int deviceAt = _deviceAt.Count > 0 ? _deviceAt[^1] : -1;
                if ((tag & TagDevices) != 0) deviceAt = ReadDevices(r);
                _steps.Add(step);
                _frames.Add(frame);
                _pressStart.Add(start);
                _deviceAt.Add(deviceAt);
            }
            catch (EndOfStreamException)
            {
                // A run that stopped mid-write: everything before its last, partial frame plays.
                stream.Position = at;
                return;
            }
        }
    }

    readonly Engine.Input.InputSnapshot _scratch = new();

    /// <summary>Stores a frame's device snapshot after checking that it reads back; where it starts.</summary>
    int ReadDevices(BinaryReader r)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxDeviceBytes) throw new InvalidDataException("frame " + _steps.Count + " has a device snapshot of " + n + " bytes");
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException();
        using (var check = new BinaryReader(new MemoryStream(bytes)))
        {
            _scratch.Clear();
            try { TapeDevices.Read(check, _scratch); }
            catch (EndOfStreamException) { throw new InvalidDataException("frame " + _steps.Count + " has a device snapshot cut short"); }
            if (check.BaseStream.Position != n) throw new InvalidDataException("frame " + _steps.Count + " has a device snapshot with bytes to spare");
        }
        int at = (int)_deviceStore.Length;
        _deviceStore.Write(bytes, 0, n);
        deviceBytes = _deviceStore.GetBuffer();
        return at;
    }

    /// <summary>Where the devices' snapshot of the frame being played starts in <see cref="deviceBytes"/>; false before any was recorded.</summary>
    internal bool DevicesOfFrame(out int at)
    {
        at = (uint)frameIndex < (uint)_deviceAt.Count ? _deviceAt[frameIndex] : -1;
        return at >= 0;
    }

    static string ReadText(BinaryReader r, int max, string what)
    {
        int n = r.Read7BitEncodedInt();
        if (n < 0 || n > max) throw new InvalidDataException("the " + what + " is " + n + " bytes long (at most " + max + ")");
        var bytes = r.ReadBytes(n);
        if (bytes.Length != n) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Makes <paramref name="tape"/> the run's tape for playing back.</summary>
    public static void Play(InputTape tape)
    {
        if (!tape.replaying) throw new InvalidOperationException("a tape being recorded cannot be played");
        tape.frameIndex = -1;
        current = tape;
    }

    float NextStep(float fallback)
    {
        if (frameIndex < _steps.Count) frameIndex++;
        return frameIndex < _steps.Count ? _steps[frameIndex] : fallback;
    }

    void IInputFrameSource.Next(ref InputFrame frame)
    {
        if ((uint)frameIndex < (uint)_frames.Count && _frames[frameIndex] is InputFrame f) frame = f;
    }

    /// <summary>The HUD presses recorded in the frame being played, in their order.</summary>
    public int PressCount => (uint)frameIndex < (uint)_steps.Count ? PressEnd(frameIndex) - _pressStart[frameIndex] : 0;

    public HudCommand Press(int i) => (HudCommand)_allPresses[_pressStart[frameIndex] + i];

    int PressEnd(int index) => index + 1 < _pressStart.Count ? _pressStart[index + 1] : _allPresses.Count;
}

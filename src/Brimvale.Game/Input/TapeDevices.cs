using System.Numerics;
using Brimvale.Engine.Input;

namespace Brimvale.Game.Input;

/// <summary>
/// The devices of a recorded run. While recording it stands in front of the real back end and hands the tape
/// every snapshot that differs from the one before; while replaying it is the only back end and gives back the
/// recorded snapshots, so the user interface, the HUD's keys and everything else that reads a device sees what the
/// player did, at the same point of the frame. A headless run has no devices, so its recordings hold none.
/// Polling allocates nothing: snapshots are compared and stored in their compact form in reused buffers.
/// </summary>
public sealed class TapeDevices : IInputBackend
{
    readonly IInputBackend? _inner;
    readonly MemoryStream _now = new(256), _last = new(256);
    readonly BinaryWriter _writer;
    // Replay: a reader over the tape's stored snapshots, made once.
    byte[]? _replayBuffer;
    BinaryReader? _replayReader;

    TapeDevices(IInputBackend? inner)
    {
        _inner = inner;
        _writer = new BinaryWriter(_now);
    }

    /// <summary>The back end for this run: <paramref name="inner"/> itself without a tape, else one that records or replays.</summary>
    public static IInputBackend? For(IInputBackend? inner)
    {
        var tape = InputTape.current;
        if (tape == null) return inner;
        return tape.replaying ? new TapeDevices(null) : new TapeDevices(inner);
    }

    public void Poll(InputSnapshot s)
    {
        var tape = InputTape.current;
        if (tape != null && tape.replaying)
        {
            if (!tape.DevicesOfFrame(out int at)) return;
            if (_replayReader == null || !ReferenceEquals(_replayBuffer, tape.deviceBytes))
            {
                _replayBuffer = tape.deviceBytes;
                _replayReader = new BinaryReader(new MemoryStream(_replayBuffer, false));
            }
            _replayReader.BaseStream.Position = at;
            Read(_replayReader, s);
            return;
        }
        _inner?.Poll(s);
        _now.SetLength(0);
        Write(_writer, s);
        _writer.Flush();
        if (_now.Length == _last.Length && _now.GetBuffer().AsSpan(0, (int)_now.Length).SequenceEqual(_last.GetBuffer().AsSpan(0, (int)_last.Length))) return;
        _last.SetLength(0);
        _last.Write(_now.GetBuffer(), 0, (int)_now.Length);
        InputTape.PutDevices(_now.GetBuffer(), (int)_now.Length);
    }

    public void ApplyCursor(CursorLockMode lockState, bool visible) => _inner?.ApplyCursor(lockState, visible);

    /// <summary>
    /// Compact snapshot: the held keys (count and numbers), the mouse buttons as bits, the mouse's place, motion and
    /// wheel, the pad (connected, buttons as bits, axes), then the fingers (count, id and place of each).
    /// </summary>
    static void Write(BinaryWriter w, InputSnapshot s)
    {
        int held = 0;
        for (int k = 0; k < InputSnapshot.KeySlots; k++) if (s.keys[k]) held++;
        w.Write7BitEncodedInt(held);
        for (int k = 0; k < InputSnapshot.KeySlots; k++) if (s.keys[k]) w.Write7BitEncodedInt(k);
        w.Write(Bits(s.mouseButtons));
        Write(w, s.mousePosition);
        Write(w, s.mouseDelta);
        Write(w, s.mouseScroll);
        w.Write(s.gamepadConnected);
        if (s.gamepadConnected)
        {
            w.Write(Bits(s.gamepadButtons));
            for (int a = 0; a < InputSnapshot.GamepadAxes; a++) w.Write(s.gamepadAxes[a]);
        }
        w.Write7BitEncodedInt(s.touchCount);
        for (int t = 0; t < s.touchCount; t++)
        {
            w.Write(s.touchIds[t]);
            Write(w, s.touchPositions[t]);
        }
    }

    /// <summary>Reads what <see cref="Write(BinaryWriter, InputSnapshot)"/> wrote; throws <see cref="InvalidDataException"/> on values out of range.</summary>
    internal static void Read(BinaryReader r, InputSnapshot s)
    {
        int held = r.Read7BitEncodedInt();
        if ((uint)held > InputSnapshot.KeySlots) throw new InvalidDataException("a device snapshot holds " + held + " keys");
        for (int i = 0; i < held; i++)
        {
            int k = r.Read7BitEncodedInt();
            if ((uint)k >= InputSnapshot.KeySlots) throw new InvalidDataException("a device snapshot holds key " + k);
            s.keys[k] = true;
        }
        Unbits(r.ReadUInt32(), s.mouseButtons);
        s.mousePosition = ReadVector(r);
        s.mouseDelta = ReadVector(r);
        s.mouseScroll = ReadVector(r);
        s.gamepadConnected = r.ReadBoolean();
        if (s.gamepadConnected)
        {
            Unbits(r.ReadUInt32(), s.gamepadButtons);
            for (int a = 0; a < InputSnapshot.GamepadAxes; a++) s.gamepadAxes[a] = r.ReadSingle();
        }
        int touches = r.Read7BitEncodedInt();
        if ((uint)touches > InputSnapshot.MaxTouches) throw new InvalidDataException("a device snapshot holds " + touches + " fingers");
        for (int t = 0; t < touches; t++) s.AddTouch(r.ReadInt32(), ReadVector(r));
    }

    static uint Bits(bool[] held)
    {
        uint bits = 0;
        for (int i = 0; i < held.Length && i < 32; i++) if (held[i]) bits |= 1u << i;
        return bits;
    }

    static void Unbits(uint bits, bool[] held)
    {
        for (int i = 0; i < held.Length && i < 32; i++) held[i] = (bits & (1u << i)) != 0;
    }

    static void Write(BinaryWriter w, Vector2 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
    }

    static Vector2 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle());
}

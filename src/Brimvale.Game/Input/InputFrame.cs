using System.Numerics;

namespace Brimvale.Game.Input;

/// <summary>
/// One frame of the input record as a plain value: the on/off values by <see cref="InputFlag"/> and the axes. The
/// record builds one each frame and every reader sees that one until the next build; a recorded run stores one per
/// frame and a replay hands them back. Axes are in the record's units (see <see cref="InputControl"/>).
/// </summary>
public struct InputFrame : IEquatable<InputFrame>
{
    public ulong flags;
    public float moveXButton, moveYButton;
    public float moveX, moveY;
    public float lookX, lookY;
    public float mouseWheel;
    /// <summary>Where the tracked look finger went down (window pixels).</summary>
    public Vector2 beginValues;

    /// <summary>Axes in the order they are stored; a set bit in a stored frame's axis mask means that axis follows.</summary>
    const int AxisCount = 9;

    public bool this[InputFlag flag]
    {
        readonly get => (flags & (1UL << (int)flag)) != 0;
        set
        {
            if (value) flags |= 1UL << (int)flag;
            else flags &= ~(1UL << (int)flag);
        }
    }

    readonly float Axis(int i) => i switch
    {
        0 => moveXButton, 1 => moveYButton, 2 => moveX, 3 => moveY, 4 => lookX, 5 => lookY, 6 => mouseWheel,
        7 => beginValues.X, _ => beginValues.Y,
    };

    void SetAxis(int i, float v)
    {
        switch (i)
        {
            case 0: moveXButton = v; break;
            case 1: moveYButton = v; break;
            case 2: moveX = v; break;
            case 3: moveY = v; break;
            case 4: lookX = v; break;
            case 5: lookY = v; break;
            case 6: mouseWheel = v; break;
            case 7: beginValues.X = v; break;
            default: beginValues.Y = v; break;
        }
    }

    /// <summary>Compact form: the flags as a variable-length number, a mask of the axes that are not zero, then those axes.</summary>
    public readonly void Write(BinaryWriter w)
    {
        w.Write7BitEncodedInt64((long)flags);
        ushort mask = 0;
        for (int i = 0; i < AxisCount; i++) if (Axis(i) != 0f || float.IsNegative(Axis(i))) mask |= (ushort)(1 << i);
        w.Write7BitEncodedInt(mask);
        for (int i = 0; i < AxisCount; i++) if ((mask & (1 << i)) != 0) w.Write(Axis(i));
    }

    /// <summary>Reads what <see cref="Write"/> wrote; throws <see cref="InvalidDataException"/> on a mask with unknown axes.</summary>
    public static InputFrame Read(BinaryReader r)
    {
        var f = new InputFrame { flags = (ulong)r.Read7BitEncodedInt64() };
        int mask = r.Read7BitEncodedInt();
        if (mask < 0 || mask >= 1 << AxisCount) throw new InvalidDataException("an input frame names axes that do not exist");
        for (int i = 0; i < AxisCount; i++) if ((mask & (1 << i)) != 0) f.SetAxis(i, r.ReadSingle());
        return f;
    }

    public readonly bool Equals(InputFrame o)
    {
        if (flags != o.flags) return false;
        for (int i = 0; i < AxisCount; i++) if (!Axis(i).Equals(o.Axis(i))) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is InputFrame f && Equals(f);

    public override readonly int GetHashCode() => HashCode.Combine(flags, moveX, moveY, lookX, lookY);
}

using Vallorin.Deterministic;

namespace Vallorin.Simulation;

/// <summary>
/// The integer encodings between the simulation's values and the record's small fields; every device computes the
/// same bytes, and out-of-range values wrap instead of failing.
/// </summary>
public partial struct Input
{
    // 360 degrees in raw degrees, and the raw radians one code step turns on decoding (slightly under 2 degrees).
    private const long FullTurnDegreesRaw = 360L << 16;
    private const long RadiansPerCode = 2286; // ~0.034882 rad

    /// <summary>Camera x; stored in hundredths of a unit, so reading gives the stored value's nearest raw unit below.</summary>
    public Fixed CameraPosition
    {
        readonly get => Fixed.FromRaw((long)EncodedCameraPosition * Fixed.OneRaw / 100);
        set => EncodedCameraPosition = unchecked((int)((value.RawValue * 100) >> Fixed.FractionBits));
    }

    /// <summary>Command position in tenths of a unit per axis; values outside -3276.8 to 3276.7 wrap.</summary>
    public FixedVector2 CommandPosition
    {
        readonly get => new(DecodeTenths(EncodedCommandPositionX), DecodeTenths(EncodedCommandPositionY));
        set
        {
            EncodedCommandPositionX = EncodeTenths(value.X);
            EncodedCommandPositionY = EncodeTenths(value.Y);
        }
    }

    /// <summary>Run direction as a unit vector, one code per 2 degrees (code 1 straight up); the zero vector is 0.</summary>
    public FixedVector2 RunDirection
    {
        readonly get => DecodeDirection(EncodedRunDirection);
        set => EncodedRunDirection = EncodeDirection(value);
    }

    /// <summary>
    /// Aim direction and strength: the vector's length (at most 1; longer wraps) is the power. A zero aim stores
    /// direction 0 and power 0 and reads back as zero whatever the power byte holds.
    /// </summary>
    public FixedVector2 Aim
    {
        readonly get
        {
            if (EncodedAimDirection == 0)
            {
                return FixedVector2.Zero;
            }
            var scale = Fixed.FromRaw((long)EncodedAimPower * Fixed.OneRaw / 255);
            return DecodeDirection(EncodedAimDirection) * scale;
        }
        set
        {
            if (value == FixedVector2.Zero)
            {
                EncodedAimDirection = 0;
                EncodedAimPower = 0;
                return;
            }
            EncodedAimDirection = EncodeDirection(value);
            EncodedAimPower = unchecked((byte)((value.Magnitude.RawValue * 255) >> Fixed.FractionBits));
        }
    }

    /// <summary>
    /// The code of a direction: its signed angle from up (counter-clockwise positive) in raw degrees, moved into
    /// [0, 360), halved, plus one, whole part. Codes run 1 to 180; 0 is the zero vector.
    /// </summary>
    public static byte EncodeDirection(FixedVector2 direction)
    {
        if (direction == FixedVector2.Zero)
        {
            return 0;
        }
        var radians = FixedMath.SignedAngle(FixedVector2.Up, direction).RawValue;
        var degrees = (radians * FixedMath.Rad2Deg.RawValue) >> Fixed.FractionBits;
        degrees = (degrees + FullTurnDegreesRaw) % FullTurnDegreesRaw / 2;
        return unchecked((byte)((degrees + Fixed.OneRaw) >> Fixed.FractionBits));
    }

    /// <summary>Up turned counter-clockwise by (code - 1) steps; code 0 is the zero vector.</summary>
    public static FixedVector2 DecodeDirection(byte code)
        => code == 0 ? FixedVector2.Zero : FixedVector2.Up.Rotate(Fixed.FromRaw(code * RadiansPerCode - RadiansPerCode));

    private static short EncodeTenths(Fixed value) => unchecked((short)((value.RawValue * 10) >> Fixed.FractionBits));

    private static Fixed DecodeTenths(short value) => Fixed.FromRaw((long)value * Fixed.OneRaw / 10);
}

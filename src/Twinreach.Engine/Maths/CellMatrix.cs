namespace Twinreach.Engine.Maths;

/// <summary>
/// The 4x4 transform stored with a grid cell. Built from a translation, Euler angles in degrees
/// (applied z, then x, then y) and a scale; on the board it is always a pure rotation about z,
/// positive angles turning counter-clockwise as seen on screen.
/// </summary>
public readonly struct CellMatrix : IEquatable<CellMatrix>
{
    // Row-major 3x3 rotation-and-scale block plus the translation column; the bottom row of a
    // transform is always (0, 0, 0, 1), so it is implied rather than stored.
    private readonly float _m00, _m01, _m02, _m10, _m11, _m12, _m20, _m21, _m22;
    private readonly float _tx, _ty, _tz;
    private readonly bool _set;

    private CellMatrix(float m00, float m01, float m02, float m10, float m11, float m12, float m20, float m21, float m22, Vec3 t)
    {
        _m00 = m00; _m01 = m01; _m02 = m02;
        _m10 = m10; _m11 = m11; _m12 = m12;
        _m20 = m20; _m21 = m21; _m22 = m22;
        _tx = t.X; _ty = t.Y; _tz = t.Z;
        _set = true;
    }

    /// <summary>The identity transform. <c>default(CellMatrix)</c> is the identity as well.</summary>
    public static CellMatrix Identity => default;

    private float M00 => _set ? _m00 : 1f;
    private float M11 => _set ? _m11 : 1f;
    private float M22 => _set ? _m22 : 1f;

    public Vec3 Translation => new(_tx, _ty, _tz);

    /// <summary>The element at <paramref name="row"/>, <paramref name="column"/> (both 0..3).</summary>
    public float this[int row, int column] => (row, column) switch
    {
        (0, 0) => M00,
        (0, 1) => _m01,
        (0, 2) => _m02,
        (0, 3) => _tx,
        (1, 0) => _m10,
        (1, 1) => M11,
        (1, 2) => _m12,
        (1, 3) => _ty,
        (2, 0) => _m20,
        (2, 1) => _m21,
        (2, 2) => M22,
        (2, 3) => _tz,
        (3, 3) => 1f,
        (3, _) => 0f,
        _ => throw new ArgumentOutOfRangeException(nameof(row)),
    };

    /// <summary>A transform from a translation, Euler angles in degrees and a scale.</summary>
    public static CellMatrix TRS(Vec3 translation, Vec3 eulerDegrees, Vec3 scale)
    {
        var (sx, cx) = SinCos(eulerDegrees.X);
        var (sy, cy) = SinCos(eulerDegrees.Y);
        var (sz, cz) = SinCos(eulerDegrees.Z);
        // R = Ry * Rx * Rz: the z rotation is applied first, then x, then y.
        float r00 = cy * cz + sy * sx * sz, r01 = -cy * sz + sy * sx * cz, r02 = sy * cx;
        float r10 = cx * sz, r11 = cx * cz, r12 = -sx;
        float r20 = -sy * cz + cy * sx * sz, r21 = sy * sz + cy * sx * cz, r22 = cy * cx;
        return new CellMatrix(
            r00 * scale.X, r01 * scale.Y, r02 * scale.Z,
            r10 * scale.X, r11 * scale.Y, r12 * scale.Z,
            r20 * scale.X, r21 * scale.Y, r22 * scale.Z,
            translation);
    }

    /// <summary>A pure rotation: no translation, unit scale.</summary>
    public static CellMatrix Rotation(Vec3 eulerDegrees) => TRS(Vec3.Zero, eulerDegrees, Vec3.One);

    /// <summary>A pure rotation about z by <paramref name="degrees"/>.</summary>
    public static CellMatrix RotationZ(float degrees) => Rotation(new Vec3(0, 0, degrees));

    /// <summary>
    /// The rotation of this transform as Euler angles in degrees, each brought into [0, 360).
    /// Assumes a unit scale, which every cell transform of the game has.
    /// </summary>
    public Vec3 ToEuler()
    {
        float x = MathF.Asin(Math.Clamp(-_m12, -1f, 1f));
        float y, z;
        if (MathF.Abs(MathF.Cos(x)) > 1e-6f)
        {
            y = MathF.Atan2(_m02, M22);
            z = MathF.Atan2(_m10, M11);
        }
        else
        {
            // Gimbal lock: y and z turn about the same axis; put it all on y.
            y = MathF.Atan2(-_m20, M00);
            z = 0;
        }
        return new Vec3(Wrap(ToDegrees(x)), Wrap(ToDegrees(y)), Wrap(ToDegrees(z)));
    }

    /// <summary>
    /// The rotation about z as whole quarter turns counter-clockwise (0 to 3), read straight from
    /// the matrix without trigonometry; for the board's pure z rotations it equals the nearest
    /// multiple of 90 degrees.
    /// </summary>
    public int QuarterTurns
    {
        get
        {
            float cos = M00, sin = _m10;
            if (MathF.Abs(cos) >= MathF.Abs(sin))
                return cos >= 0 ? 0 : 2;
            return sin > 0 ? 1 : 3;
        }
    }

    /// <summary>The rotation about z in degrees, in [0, 360).</summary>
    public float RotationZDegrees => ToEuler().Z;

    public bool Equals(CellMatrix other)
    {
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                if (this[r, c] != other[r, c])
                    return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is CellMatrix other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(M00, _m01, _m10, M11, M22, _tx, _ty);

    public static bool operator ==(CellMatrix a, CellMatrix b) => a.Equals(b);
    public static bool operator !=(CellMatrix a, CellMatrix b) => !a.Equals(b);

    public override string ToString() => FormattableString.Invariant($"CellMatrix(euler {ToEuler()}, t {Translation})");

    // Sine and cosine in degrees, exact at the multiples of 90 so that a quarter turn leaves no
    // float residue in the matrix (a cell turned 90 degrees reads back as exactly 90).
    private static (float Sin, float Cos) SinCos(float degrees)
    {
        double wrapped = degrees % 360.0;
        if (wrapped < 0) wrapped += 360.0;
        switch (wrapped)
        {
            case 0: return (0, 1);
            case 90: return (1, 0);
            case 180: return (0, -1);
            case 270: return (-1, 0);
        }
        double radians = wrapped * Math.PI / 180.0;
        return ((float)Math.Sin(radians), (float)Math.Cos(radians));
    }

    private static float ToDegrees(float radians) => radians * (180f / MathF.PI);

    private static float Wrap(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0) wrapped += 360f;
        return wrapped >= 360f ? 0f : wrapped;
    }
}

namespace Twinreach.Engine.Maths;

/// <summary>A point, direction, scale or set of Euler angles: three 32-bit floats.</summary>
public readonly record struct Vec3(float X, float Y, float Z)
{
    public static readonly Vec3 Zero = new(0, 0, 0);
    public static readonly Vec3 One = new(1, 1, 1);

    public Vec3(Vec2 xy, float z = 0) : this(xy.X, xy.Y, z) { }

    public Vec2 XY => new(X, Y);
    public float Length => MathF.Sqrt(X * X + Y * Y + Z * Z);

    /// <summary>The squared distance between two vectors.</summary>
    public static float SqrDistance(Vec3 a, Vec3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Equality within a distance of 0.00001: the sum of the squared differences is below
    /// 9.99999944e-11. The board reads rotations back through this test.
    /// </summary>
    public static bool Approximately(Vec3 a, Vec3 b) => SqrDistance(a, b) < 9.99999944e-11f;

    public static Vec3 Lerp(Vec3 a, Vec3 b, float t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>This vector shortened to at most <paramref name="max"/> long, direction kept.</summary>
    public Vec3 ClampLength(float max)
    {
        float length = Length;
        return length > max && length > 0 ? this * (max / length) : this;
    }

    public static Vec3 operator +(Vec3 a, Vec3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
    public static Vec3 operator -(Vec3 a, Vec3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
    public static Vec3 operator -(Vec3 a) => new(-a.X, -a.Y, -a.Z);
    public static Vec3 operator *(Vec3 a, float s) => new(a.X * s, a.Y * s, a.Z * s);

    /// <summary>Component-wise product.</summary>
    public static Vec3 Scale(Vec3 a, Vec3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y}, {Z})");
}

/*
 * Immutable 2D arithmetic: the operators and Lerp return new vectors, and the record's generated
 * equality compares components exactly, so rounded results may differ.
 */
namespace Twinreach.Engine.Maths;

/// <summary>A point or direction on the plane, two 32-bit floats.</summary>
public readonly record struct Vec2(float X, float Y)
{
    public static readonly Vec2 Zero = new(0, 0);
    public static readonly Vec2 One = new(1, 1);
    public static readonly Vec2 Up = new(0, 1);
    public static readonly Vec2 Down = new(0, -1);
    public static readonly Vec2 Left = new(-1, 0);
    public static readonly Vec2 Right = new(1, 0);

    public float Length => MathF.Sqrt(X * X + Y * Y);

    /// <summary>The squared distance between two vectors.</summary>
    public static float SqrDistance(Vec2 a, Vec2 b)
    {
        // Skips the square root, so compare the result with a squared limit: (3, 4) against Zero
        // gives 25, not 5.
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>
    /// t is not clamped: from 0 to 10, 1.5 gives 15.
    /// </summary>
    public static Vec2 Lerp(Vec2 a, Vec2 b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator -(Vec2 a) => new(-a.X, -a.Y);
    public static Vec2 operator *(Vec2 a, float s) => new(a.X * s, a.Y * s);

    /// <summary>
    /// Invariant formatting keeps the decimal point in every culture.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}

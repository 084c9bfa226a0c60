using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// A backdrop of faint rings and squares that drift slowly up the screen and turn, drawn behind
/// everything. <see cref="Speed"/> plays it (1), freezes it where it is (0) or anything between.
/// The scene is asked for a new frame at most <see cref="FramesPerSecond"/> times a second, so a
/// game that sits still stays cheap even while the backdrop moves.
/// </summary>
public sealed class DriftingShapes : Component
{
    public readonly record struct Shape(float X, float Y, float Size, float Rotation, bool Square, Rgba Colour);

    private readonly record struct Seed(float X, float Y, float Size, float Rate, float Spin, bool Square);

    private Seed[] _seeds = Array.Empty<Seed>();
    private double _sinceRedraw;

    public int Count { get; init; } = 16;

    public float Speed { get; set; } = 1f;

    public int FramesPerSecond { get; init; } = 15;

    /// <summary>Seconds of drift so far; it stops growing while <see cref="Speed"/> is 0.</summary>
    public double Phase { get; private set; }

    public Rgba FirstColour { get; init; } = new(1f, 0.7f, 0.3f, 0.05f);

    public Rgba SecondColour { get; init; } = new(0.3f, 0.8f, 0.9f, 0.05f);

    protected internal override void Awake()
    {
        // A fixed seed: the backdrop looks the same at every launch.
        var random = new Random(7);
        _seeds = new Seed[Count];
        for (int i = 0; i < Count; i++)
            _seeds[i] = new Seed((float)random.NextDouble(), (float)random.NextDouble(), 0.05f + 0.1f * (float)random.NextDouble(),
                0.006f + 0.01f * (float)random.NextDouble(), (float)(random.NextDouble() * 16 - 8), i % 2 == 1);
    }

    protected internal override void Update()
    {
        if (Speed == 0f)
            return;
        Phase += DeltaTime * Speed;
        _sinceRedraw += DeltaTime;
        if (_sinceRedraw >= 1.0 / FramesPerSecond)
        {
            _sinceRedraw = 0;
            Scene.MarkDirty();
        }
    }

    /// <summary>
    /// Shape <paramref name="index"/> now: its centre as a fraction of the screen (x from the left,
    /// y from the bottom), its size as a fraction of the screen's height, and its turn in degrees.
    /// </summary>
    public Shape ShapeAt(int index)
    {
        var seed = _seeds[index];
        float y = (float)((seed.Y + Phase * seed.Rate) % 1.2) - 0.1f;
        float x = seed.X + 0.02f * MathF.Sin((float)Phase * 0.3f + index);
        return new Shape(x, y, seed.Size, (float)(Phase * seed.Spin % 360), seed.Square, seed.Square ? SecondColour : FirstColour);
    }

    public int ShapeCount => _seeds.Length;
}

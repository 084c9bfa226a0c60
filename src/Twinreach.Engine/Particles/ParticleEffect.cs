using Twinreach.Engine.Maths;
using Twinreach.Engine.Platform;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.Particles;

/// <summary>
/// A burst of small coloured squares in the world, thrown from the object's position (or across
/// a strip above it, for falling confetti), pulled down by gravity and fading out. Play starts a
/// burst; Stop ends the effect at once; SpawnAt throws a burst from any point.
/// </summary>
public sealed class ParticleEffect : Component
{
    private readonly List<Particle> _particles = new();

    public int Count { get; set; } = 40;
    public float Speed { get; set; } = 4f;
    public float Gravity { get; set; } = -6f;
    public float Lifetime { get; set; } = 1.2f;
    public float Size { get; set; } = 0.12f;

    /// <summary>When above zero, particles start spread across a strip this wide instead of at one point, and fall.</summary>
    public float StripWidth { get; set; }

    public Rgba[] Colours { get; set; } = { new(1f, 0.82f, 0.4f, 1), new(0.95f, 0.65f, 0.25f, 1), new(0.27f, 0.76f, 0.85f, 1), Rgba.White };

    public IReadOnlyList<Particle> Particles => _particles;

    public bool IsPlaying => _particles.Count > 0;

    public void Play() => SpawnAt(GameObject.Position.XY);

    public void Stop()
    {
        if (_particles.Count == 0)
            return;
        _particles.Clear();
        Scene.MarkDirty();
    }

    public void SpawnAt(Vec2 point)
    {
        for (int i = 0; i < Count; i++)
        {
            float angle = GameRandom.NextFloat() * MathF.PI * 2;
            float speed = Speed * (0.4f + 0.6f * GameRandom.NextFloat());
            var start = StripWidth > 0 ? point + new Vec2((GameRandom.NextFloat() - 0.5f) * StripWidth, 0) : point;
            var velocity = StripWidth > 0 ? new Vec2((GameRandom.NextFloat() - 0.5f), -speed * 0.3f) : new Vec2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            float life = Lifetime * (0.6f + 0.4f * GameRandom.NextFloat());
            _particles.Add(new Particle
            {
                Position = start,
                Velocity = velocity,
                Life = life,
                MaxLife = life,
                Size = Size * (0.6f + 0.8f * GameRandom.NextFloat()),
                Rotation = GameRandom.NextFloat() * 360,
                Spin = (GameRandom.NextFloat() - 0.5f) * 720,
                Colour = Colours[GameRandom.Next(Colours.Length)],
            });
        }
        Scene.MarkDirty();
    }

    protected internal override void Update()
    {
        if (_particles.Count == 0)
            return;
        float dt = DeltaTime;
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Life -= dt;
            if (p.Life <= 0)
            {
                _particles.RemoveAt(i);
                continue;
            }
            p.Velocity += new Vec2(0, Gravity * dt);
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            _particles[i] = p;
        }
        Scene.MarkDirty();
    }
}

using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Particles;

/// <summary>One particle: where it is, how it moves, how long it has left, how it looks.</summary>
public struct Particle
{
    public Vec2 Position;
    public Vec2 Velocity;
    public float Life;
    public float MaxLife;
    public float Size;
    public float Rotation;
    public float Spin;
    public Rgba Colour;
}

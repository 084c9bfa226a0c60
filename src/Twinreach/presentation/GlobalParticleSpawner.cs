using Twinreach.Engine.Events;
using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Presentation;

/// <summary>Spawns a burst of particles where an arm segment vanishes or a block breaks.</summary>
public sealed class GlobalParticleSpawner : Component
{
    public static readonly GameEvent<Vec3> SpawnAtPos = new(nameof(SpawnAtPos),
        p => FormattableString.Invariant($"{p.X} {p.Y} {p.Z}"));

    /// <summary>The effect whose burst is thrown at each position.</summary>
    public Engine.Particles.ParticleEffect effect = null!;

    protected override void OnEnable() => SpawnAtPos.Subscribe(Spawn);

    protected override void OnDisable() => SpawnAtPos.Unsubscribe(Spawn);

    private void Spawn(Vec3 position) => effect.SpawnAt(position.XY);
}

using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;

namespace Twinreach.Flow;

/// <summary>Times whole runs in speedrun mode. The flow drives its timer through these events.</summary>
public sealed class SpeedRunner : Component
{
    public static readonly GameEvent StartTimer = new(nameof(StartTimer));
    public static readonly GameEvent StopTimer = new(nameof(StopTimer));
    public static readonly GameEvent ResetTimer = new(nameof(ResetTimer));
    public static readonly GameEvent EndTimer = new(nameof(EndTimer));
    public static readonly GameEvent<bool> PauseTimer = new(nameof(PauseTimer));
}

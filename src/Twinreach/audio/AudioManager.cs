using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;

namespace Twinreach.Audio;

/// <summary>Lowers the music when a level is solved and raises it again; holds the player's mute toggle.</summary>
public sealed class AudioManager : Component
{
    public static readonly GameEvent Unmute = new(nameof(Unmute));
    public static readonly GameEvent EndJingleCompleteUnmute = new(nameof(EndJingleCompleteUnmute));
}

using Twinreach.Engine.Events;
using Twinreach.Engine.Scenes;

namespace Twinreach.Audio;

/// <summary>Plays the effect named by <see cref="PlaySFX"/>. Every sound effect of the game goes through it.</summary>
public sealed class SoundEffects : Component
{
    /// <summary>Asks for one sound effect.</summary>
    public static readonly GameEvent<SFX> PlaySFX = new(nameof(PlaySFX));
}

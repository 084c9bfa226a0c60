namespace Twinreach.Engine.Scenes;

/// <summary>
/// Where a component is in its life. A component moves only forward through these stages;
/// enabling and disabling happen between <see cref="Awake"/> and <see cref="Destroyed"/>.
/// </summary>
public enum LifeStage
{
    /// <summary>Added to an object that has not been activated yet (or is being built).</summary>
    Created,
    /// <summary>Its created moment has run; it may be enabled or disabled.</summary>
    Awake,
    /// <summary>Its before-first-frame moment has run; it is updated every frame while enabled.</summary>
    Started,
    /// <summary>Destroyed: it receives nothing more.</summary>
    Destroyed,
}

namespace Twinreach.Engine.Input;

/// <summary>The thresholds every action, composite and rebinding uses unless its description says otherwise.</summary>
public static class InputSettings
{
    /// <summary>
    /// Actuation at which a button counts as pressed: a key or button jumps straight to 1, a
    /// trigger or a stick direction has to be pushed half way.
    /// </summary>
    public const float DefaultPressPoint = 0.5f;

    /// <summary>
    /// The release point as a share of the press point. Releasing below the press point, not at
    /// it, keeps a stick resting right at the press point from pressing and releasing every frame.
    /// </summary>
    public const float ReleasePointFactor = 0.75f;

    /// <summary>Actuation at or below which a pressed button counts as released (0.375).</summary>
    public const float DefaultReleasePoint = DefaultPressPoint * ReleasePointFactor;

    /// <summary>How many touch contacts the touch screen tracks; further contacts are ignored.</summary>
    public const int MaxTouches = 10;
}

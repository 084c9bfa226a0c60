namespace Twinreach.Engine.Tweening;

/// <summary>How a tween with more than one loop plays its loops after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value.</summary>
    Restart,

    /// <summary>
    /// Loops alternate direction: loop 0, 2, 4… go from start to end, loop 1, 3, 5… come back.
    /// Each way takes one duration.
    /// </summary>
    Yoyo,
}

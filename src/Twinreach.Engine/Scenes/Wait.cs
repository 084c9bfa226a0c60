namespace Twinreach.Engine.Scenes;

/// <summary>What a timed routine waits for before its next step.</summary>
public abstract class Wait
{
    internal abstract double ResumeTime(double now);
}

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;

    internal override double ResumeTime(double now) => now + Seconds;
}

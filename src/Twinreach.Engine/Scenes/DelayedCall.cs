namespace Twinreach.Engine.Scenes;

/// <summary>A named operation of a component, to run once at a given game time.</summary>
internal sealed class DelayedCall(Component owner, Action operation, double dueTime, long order)
{
    public readonly Component Owner = owner;
    public readonly Action Operation = operation;
    public readonly double DueTime = dueTime;
    public readonly long Order = order;

    /// <summary>The name of the operation, as <see cref="Component.CancelInvoke(string)"/> finds it.</summary>
    public string Name => Operation.Method.Name;
}

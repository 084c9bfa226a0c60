namespace Twinreach.Tests.Engine.Tweening;

/// <summary>A value for a tween to drive, counting how often the tween reads and writes it.</summary>
internal sealed class Probe<T>
{
    public Probe(T value)
    {
        Value = value;
        Get = () =>
        {
            Reads++;
            return Value;
        };
        Set = v =>
        {
            Writes++;
            Value = v;
        };
    }

    public T Value { get; set; }

    public int Reads { get; private set; }

    public int Writes { get; private set; }

    public Func<T> Get { get; }

    public Action<T> Set { get; }
}

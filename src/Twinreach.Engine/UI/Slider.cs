using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/>; each change of its value is announced.</summary>
public sealed class Slider : Component
{
    private float _value;

    /// <summary>Runs with the new value whenever it changes.</summary>
    public event Action<float>? OnValueChanged;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    public float Value
    {
        get => _value;
        set
        {
            float clamped = Math.Clamp(value, MinValue, MaxValue);
            if (clamped == _value)
                return;
            _value = clamped;
            GameObject?.Scene.MarkDirty();
            OnValueChanged?.Invoke(_value);
        }
    }

    /// <summary>Sets the value without announcing it, as scene content does.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, MinValue, MaxValue);
        GameObject?.Scene.MarkDirty();
    }

    /// <summary>Where the value lies between the two ends, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Removes every change handler (a component that listened is going away).</summary>
    public void RemoveAllListeners() => OnValueChanged = null;
}

using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// A clickable rectangle. A click (a pointer pressed and released over it, or a submit while it
/// is selected) runs <see cref="OnClick"/>, unless the button is not interactable. Explicit
/// navigation links say which button keyboard or gamepad navigation selects next from this one.
/// </summary>
public sealed class Button : Component
{
    private bool _interactable = true;

    /// <summary>Runs on every click, in the order the handlers were added.</summary>
    public event Action? OnClick;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            if (TargetImage is { } image)
                image.Color = value ? NormalColor : DisabledColor;
        }
    }

    /// <summary>The image tinted to show the state; may be null.</summary>
    public Image? TargetImage { get; set; }

    public Rgba NormalColor { get; set; } = Rgba.White;
    public Rgba DisabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    public Button? SelectOnUp { get; set; }
    public Button? SelectOnDown { get; set; }
    public Button? SelectOnLeft { get; set; }
    public Button? SelectOnRight { get; set; }

    /// <summary>Clicks the button as a player would; nothing happens when it is not interactable or not active.</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled)
            return;
        OnClick?.Invoke();
    }
}

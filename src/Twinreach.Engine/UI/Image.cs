using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>A coloured rectangle, filled with a named sprite or plain. Disabled, it is not drawn.</summary>
public sealed class Image : Component
{
    private Rgba _color = Rgba.White;
    private string? _sprite;

    public Rgba Color
    {
        get => _color;
        set { if (_color != value) { _color = value; GameObject?.Scene.MarkDirty(); } }
    }

    /// <summary>The opacity of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => _color.A;
        set => Color = _color.WithAlpha(value);
    }

    /// <summary>The name of the sprite to fill with, or null for a plain rectangle.</summary>
    public string? Sprite
    {
        get => _sprite;
        set { if (_sprite != value) { _sprite = value; GameObject?.Scene.MarkDirty(); } }
    }

    /// <summary>Corner radius in canvas units, for rounded panels.</summary>
    public float CornerRadius { get; set; }
}

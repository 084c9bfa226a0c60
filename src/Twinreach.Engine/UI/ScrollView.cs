using Twinreach.Engine.Maths;
using Twinreach.Engine.Scenes;

namespace Twinreach.Engine.UI;

/// <summary>
/// A scrolled area: <see cref="Content"/> moves inside <see cref="Viewport"/>, and only what lies in
/// the viewport is meant to be seen. Layout is worked out when the rectangles are read, so it is
/// always up to date.
/// </summary>
public sealed class ScrollView : Component
{
    public RectTransform Viewport { get; set; } = null!;

    public RectTransform Content { get; set; } = null!;

    /// <summary>Brings pending layout up to date before positions are read; ours has nothing pending.</summary>
    public void ForceLayoutUpdate() { }

    /// <summary>Where the content now sits: its anchored position.</summary>
    public Vec2 ContentPosition
    {
        get => Content.AnchoredPosition;
        set => Content.AnchoredPosition = value;
    }
}

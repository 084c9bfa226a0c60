using Twinreach.Engine.Maths;

namespace Twinreach.Engine.Scenes;

/// <summary>
/// The view of the world. Its object's world position is the centre of the view, and the view is
/// scaled so that a <see cref="ViewSize"/> world rectangle fits the window, centred, whatever the
/// window's shape.
/// </summary>
public sealed class Camera : Component
{
    private Vec2 _viewSize = new(16, 10);
    private Rgba _background = new(0.1f, 0.1f, 0.12f, 1);

    public Vec2 ViewSize
    {
        get => _viewSize;
        set { if (_viewSize != value) { _viewSize = value; GameObject?.Scene.MarkDirty(); } }
    }

    public Rgba Background
    {
        get => _background;
        set { if (_background != value) { _background = value; GameObject?.Scene.MarkDirty(); } }
    }

    /// <summary>Pixels per world unit for a window of the given size.</summary>
    public float PixelsPerUnit(int windowWidth, int windowHeight) =>
        MathF.Min(windowWidth / _viewSize.X, windowHeight / _viewSize.Y);
}

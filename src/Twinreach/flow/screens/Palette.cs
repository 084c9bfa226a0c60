using Twinreach.Engine.Maths;

namespace Twinreach.Flow.Screens;

/// <summary>The colours of the screens and the HUD.</summary>
public static class Palette
{
    public static readonly Rgba Background = new(0.09f, 0.10f, 0.13f, 1);
    public static readonly Rgba Hint = new(0.65f, 0.68f, 0.75f, 1);
    public static readonly Rgba Highlight = new(1f, 0.82f, 0.4f, 1);
    public static readonly Rgba Problem = new(1f, 0.5f, 0.45f, 1);
    public static readonly Rgba Panel = new(0.16f, 0.17f, 0.22f, 0.97f);
    public static readonly Rgba Button = new(0.3f, 0.32f, 0.4f, 1);
    public static readonly Rgba LeftHand = new(0.95f, 0.65f, 0.25f, 1f);
    public static readonly Rgba RightHand = new(0.27f, 0.76f, 0.85f, 1f);
    public static readonly Rgba Arrow = new(0.24f, 0.26f, 0.32f, 0.9f);
    public static readonly Rgba NoLengthRemaining = new(1f, 0.35f, 0.35f, 1);
}

using Twinreach.Engine.Maths;

namespace Twinreach.Engine.UI;

/// <summary>
/// A stretch of text with one style. Null fields take the label's own values. A run holding only
/// "\n" is a line break.
/// </summary>
public sealed record TextRun(string Text, Rgba? Color, float? Size, string? Link);

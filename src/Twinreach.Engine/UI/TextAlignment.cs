namespace Twinreach.Engine.UI;

/// <summary>How the lines of a label sit in its rectangle.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}

namespace Twinreach.Presentation;

/// <summary>The side a sliding panel leaves the view by.</summary>
public enum HidePosition
{
    Top = 0,
    Bottom = 1,
    Left = 2,
    Right = 3,
}

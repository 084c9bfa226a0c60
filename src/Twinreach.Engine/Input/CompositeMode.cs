namespace Twinreach.Engine.Input;

/// <summary>How a 2D-vector composite makes its vector from its up, down, left and right parts.</summary>
public enum CompositeMode
{
    /// <summary>Each part is pressed (at the press point) or not, and the vector is normalised: a diagonal gives 1/√2 on each axis.</summary>
    Digital,

    /// <summary>Each part gives its own analog value and nothing is normalised: half a stick deflection gives half a vector.</summary>
    Analog,
}

namespace Twinreach.Engine.Maths;

/// <summary>A colour: red, green, blue and opacity, each a 32-bit float from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0, 1);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>
    /// The six upper-case hexadecimal digits of red, green and blue (each channel times 255 to the
    /// nearest integer, limited to 0..255), as rich-text colour tags write them.
    /// </summary>
    public string ToHexRgb() => $"{Channel(R):X2}{Channel(G):X2}{Channel(B):X2}";

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; false for anything else.</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Rgba colour)
    {
        colour = default;
        if (text.Length > 0 && text[0] == '#')
            text = text[1..];
        if (text.Length != 6 && text.Length != 8)
            return false;
        Span<float> channels = stackalloc float[4] { 1, 1, 1, 1 };
        for (int i = 0; i < text.Length / 2; i++)
        {
            if (!byte.TryParse(text.Slice(i * 2, 2), System.Globalization.NumberStyles.HexNumber, null, out byte value))
                return false;
            channels[i] = value / 255f;
        }
        colour = new Rgba(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    private static int Channel(float value) => Math.Clamp((int)MathF.Round(value * 255f, MidpointRounding.AwayFromZero), 0, 255);
}

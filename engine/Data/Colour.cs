/*
 * Holds a colour as four floats and turns text into one. TryParse trims its input, then sends text
 * starting with '#' to TryParseHex and the rest to Named, which ignores case. Hex digits end up in
 * FromBytes, which divides each byte by 255. Arithmetic does not clamp channels, so values above 1
 * survive tinting and blending.
 */
using System.Globalization;

namespace GearRun.Engine;

/// <summary>A linear RGBA colour, each channel nominally 0…1. Multiplying two colours tints one by the other.</summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static readonly Colour White = new(1f, 1f, 1f);
    public static readonly Colour Black = new(0f, 0f, 0f);
    public static readonly Colour Clear = new(0f, 0f, 0f, 0f);
    public static readonly Colour Red = new(1f, 0f, 0f);
    public static readonly Colour Green = new(0f, 1f, 0f);
    public static readonly Colour Blue = new(0f, 0f, 1f);
    public static readonly Colour Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Colour Grey = new(0.5f, 0.5f, 0.5f);

    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Colour Lerp(Colour a, Colour b, float t)
    {
        // Only the blend factor is limited; the channels themselves are extrapolated from a by the
        // difference to b.
        t = MathX.Clamp01(t);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Colour WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>From 8-bit channels, as colour pickers and content files write them.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Reads "#RGB", "#RRGGBB", "#RRGGBBAA" or one of the plain names (white, black, red, green, blue, yellow, grey,
    /// gray, orange, purple, clear). Anything else is refused rather than guessed, so a typo shows up as text.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Colour colour)
    {
        // Set first so that a refused text still leaves a defined colour: callers get White along
        // with false.
        colour = White;
        text = text.Trim();
        if (text.Length > 0 && text[0] == '#') return TryParseHex(text[1..], out colour);
        Colour? named = Named(text);
        if (named is { } c)
        {
            colour = c;
            return true;
        }
        return false;
    }

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Colour colour)
    {
        colour = White;
        if (hex.Length == 3)
        {
            if (!Nibble(hex[0], out int r) || !Nibble(hex[1], out int g) || !Nibble(hex[2], out int b)) return false;
            // Multiplying by 17 repeats the digit, as the short form means: F gives 15 * 17 = 255
            // and 8 gives 136, which is 0x88.
            colour = FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
            return true;
        }
        if (hex.Length != 6 && hex.Length != 8) return false;
        // AllowHexSpecifier alone admits no sign, inner space or "0x" prefix, so each character
        // must be a hex digit.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint value)) return false;
        // Appends an opaque alpha so both lengths unpack alike: FF8000 becomes FF8000FF, with red
        // in the top byte.
        if (hex.Length == 6) value = (value << 8) | 0xFF;
        colour = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    private static bool Nibble(char c, out int value)
    {
        value = c >= '0' && c <= '9' ? c - '0' : c >= 'a' && c <= 'f' ? c - 'a' + 10 : c >= 'A' && c <= 'F' ? c - 'A' + 10 : -1;
        return value >= 0;
    }

    private static Colour? Named(ReadOnlySpan<char> name)
    {
        Span<char> lower = stackalloc char[16];
        // Must precede the lowering, which returns -1 when the buffer is too small, and slicing
        // with that would throw. A name added below has to fit in 16 characters.
        if (name.Length > lower.Length) return null;
        int n = name.ToLowerInvariant(lower);
        return lower[..n] switch
        {
            "white" => White,
            "black" => Black,
            "red" => Red,
            "green" => Green,
            "blue" => Blue,
            "yellow" => Yellow,
            "grey" or "gray" => Grey,
            "orange" => new Colour(1f, 0.5f, 0f),
            "purple" => new Colour(0.63f, 0.13f, 0.94f),
            "clear" => Clear,
            _ => null,
        };
    }

    /// <summary>
    /// Invariant culture keeps the decimal point on every machine; Yellow prints as RGBA(1, 0.92,
    /// 0.016, 1).
    /// </summary>
    public override string ToString()
        => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

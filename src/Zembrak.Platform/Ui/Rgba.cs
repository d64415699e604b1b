/*
 * Immutable colour values: float inputs are rounded to bytes through one shared conversion, while
 * tinting, fading and blending work on the bytes and drop the fraction.
 */
namespace Zembrak.Platform.Ui;

/// <summary>A colour with alpha, 0 to 255 per channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);
    public static readonly Rgba Red = new(230, 41, 55);
    public static readonly Rgba Green = new(0, 200, 80);
    public static readonly Rgba Yellow = new(253, 215, 0);
    public static readonly Rgba Grey = new(130, 130, 130);

    public static Rgba FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public Rgba WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Multiplies channel by channel, as a tint does.</summary>
    public Rgba Times(Rgba other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    /// <summary>
    /// Scales the alpha already there, where WithAlpha replaces it; truncation makes 255 faded by
    /// 0.5 give 127.
    /// </summary>
    public Rgba FadedBy(float alpha) => this with { A = (byte)(A * Math.Clamp(alpha, 0f, 1f)) };

    public static Rgba Lerp(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The differences are ints, so a channel can fall as well as rise: White to Clear at 0.5
        // gives 127 in all four.
        return new Rgba((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Clamps before the cast, so 1.2 becomes 306, then 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}

/*
 * Colour helpers that round and clamp each channel to 0–255, so out-of-range input saturates
 * instead of wrapping.
 */
using Raylib_cs;

namespace TeenPatti.Desktop.Rendering;

/// <summary>Conversions between the engine's colours and Raylib's.</summary>
public static class Colors
{
    public static Color ToColor(this Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Color Hex(string hex) => Rgba.FromHex(hex).ToColor();

    /// <summary>
    /// Scales the existing alpha rather than replacing it: 0.5 on an alpha of 128 gives 64.
    /// </summary>
    public static Color Alpha(this Color c, float a) => new(c.R, c.G, c.B, Byte(a * c.A / 255f));

    public static Color Mix(Color a, Color b, float t) =>
        new(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), Lerp(a.A, b.A, t));

    private static byte Lerp(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0, 255);

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}

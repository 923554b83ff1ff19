/*
 * Holds a colour as four bytes and computes new ones from it without changing it. Blending and
 * fractional alpha work in floats and return through ToByte, which rounds and clamps, while the
 * tint product uses integers and truncates.
 */
using System.Globalization;

namespace Filibuster.Platform.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>"#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba Hex(string hex)
    {
        // The leading # is optional, and null becomes an empty span that fails the length check.
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 && s.Length != 8) throw new FormatException($"colour '{hex}' is not #rrggbb or #rrggbbaa");
        var v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // The byte casts keep the low eight bits: "#ff8000" gives 255, 128, 0, with alpha
        // defaulting to 255.
        return s.Length == 6
            ? new Rgba((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Rgba((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Rgba WithAlpha(float a) => this with { A = ToByte(a * 255f) };
    /// <summary>
    /// An integer literal picks this overload, so WithAlpha(1) is nearly transparent but
    /// WithAlpha(1f) is opaque.
    /// </summary>
    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>
    /// t is not limited to 0..1; beyond it channels extrapolate until ToByte clamps them.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t), ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));

    /// <summary>Lighter (t &gt; 0, towards white) or darker (t &lt; 0, towards black).</summary>
    public Rgba Shade(float t) => t >= 0 ? Lerp(this, White with { A = A }, t) : Lerp(this, Black with { A = A }, -t);

    /// <summary>Component-wise product, as a tint applies to a picture.</summary>
    public static Rgba operator *(Rgba a, Rgba b) => new(
        (byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>
    /// Clamping before the cast stops 256 wrapping to 0.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    public override string ToString() => $"#{R:x2}{G:x2}{B:x2}{A:x2}";
}

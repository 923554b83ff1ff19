using System.Numerics;
using Filibuster.Platform.Rendering;
using Filibuster.Platform.UI;

namespace Filibuster.Desktop.Rendering;

/// <summary>The arithmetic of drawing a draw list: layer placement, quad corners, fills. No window needed.</summary>
internal static class QuadGeometry
{
    /// <summary>World units (y up) to screen pixels (y down) through the camera, its shake included.</summary>
    public static Matrix3x2 WorldToScreen(in CameraView camera, Vector2 screen)
    {
        var half = camera.HalfHeight > 0f ? camera.HalfHeight : 5f;
        var ppu = screen.Y / (2f * half);
        var centre = camera.Position + camera.Shake;
        return Matrix3x2.CreateTranslation(-centre)
            * Matrix3x2.CreateScale(ppu, -ppu)
            * Matrix3x2.CreateTranslation(screen * 0.5f);
    }

    /// <summary>
    /// The canvases behind the world: the canvas rule, moved with the camera's shake so the arena shakes with the
    /// fighters, and grown about the window's middle by just enough that the moved picture still covers the edges.
    /// </summary>
    public static Matrix3x2 BackdropToScreen(in CameraView camera, Vector2 screen)
    {
        var canvas = CanvasToScreen(screen);
        if (camera.Shake == Vector2.Zero) return canvas;
        var half = camera.HalfHeight > 0f ? camera.HalfHeight : 5f;
        var ppu = screen.Y / (2f * half);
        var px = new Vector2(-camera.Shake.X, camera.Shake.Y) * ppu;
        var grow = 1f + 2f * MathF.Max(MathF.Abs(px.X) / MathF.Max(1f, screen.X), MathF.Abs(px.Y) / MathF.Max(1f, screen.Y));
        var centre = screen * 0.5f;
        return canvas * Matrix3x2.CreateScale(grow, centre) * Matrix3x2.CreateTranslation(px);
    }

    /// <summary>Canvas reference pixels to screen pixels, by the shared canvas rule.</summary>
    public static Matrix3x2 CanvasToScreen(Vector2 screen) =>
        // The canvas grows in the window's spare direction (Canvas.SizeFor), so a canvas point is drawn at point × scale,
        // with no centring offset: the same mapping the UI's pointer events use.
        Matrix3x2.CreateScale(Canvas.ScaleFor(screen));

    /// <summary>
    /// A point of the item's picture, given as u (0 left … 1 right) and v (0 top … 1 bottom), in the item's own units.
    /// World items are y-up, so the picture's top is at +y there; interface items are y-down.
    /// </summary>
    public static Vector2 Local(Vector2 size, Vector2 pivot, bool yDown, float u, float v) =>
        new((u - pivot.X) * size.X, yDown ? (v - pivot.Y) * size.Y : (pivot.Y - v) * size.Y);

    /// <summary>The part of the picture a linear fill shows, as a u/v rectangle; empty when nothing shows.</summary>
    public static bool FillRect(FillMethod fill, float amount, bool fromEnd, out float u0, out float v0, out float u1, out float v1)
    {
        u0 = v0 = 0f;
        u1 = v1 = 1f;
        if (fill == FillMethod.None) return true;
        var a = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (a <= 0f) return false;
        switch (fill)
        {
            case FillMethod.Horizontal:
                // From the left, or from the right when filled from the end.
                if (fromEnd) u0 = 1f - a; else u1 = a;
                break;
            case FillMethod.Vertical:
                // From the bottom, or from the top when filled from the end.
                if (fromEnd) v1 = a; else v0 = 1f - a;
                break;
        }
        return true;
    }

    /// <summary>
    /// The outline of a radial fill in u/v: the centre, then points along the picture's edge from twelve o'clock,
    /// clockwise on screen (anticlockwise when filled from the end), as far as the amount reaches. Returns the
    /// number of points written to <paramref name="points"/> (at most 7); fewer than 3 means nothing shows.
    /// </summary>
    public static int RadialFan(float amount, bool fromEnd, Span<Vector2> points)
    {
        var a = Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        if (a <= 0f) return 0;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        var end = a * MathF.Tau;
        points[n++] = EdgePoint(0f, fromEnd);
        // The square's corners sit at 45°, 135°, 225° and 315° from the top.
        for (var k = 0; k < 4; k++)
        {
            var corner = (k * 2 + 1) * MathF.PI / 4f;
            if (corner >= end) break;
            points[n++] = EdgePoint(corner, fromEnd);
        }
        points[n++] = EdgePoint(end, fromEnd);
        return n;
    }

    static Vector2 EdgePoint(float angle, bool anticlockwise)
    {
        var dx = MathF.Sin(angle);
        var dy = -MathF.Cos(angle);
        if (anticlockwise) dx = -dx;
        var t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + dx * t, 0.5f + dy * t);
    }

    /// <summary>How many screen pixels one unit of the item's x and y axes covers (the larger of the two).</summary>
    public static float PixelsPerUnit(in Matrix3x2 m) =>
        MathF.Max(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));

    /// <summary>Screen pixels per sprite pixel when the sprite's quad of <paramref name="size"/> units is drawn through m.</summary>
    public static float NeededRasterScale(in Matrix3x2 m, Vector2 size, Vector2 spritePixels)
    {
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12) * MathF.Abs(size.X) / MathF.Max(spritePixels.X, 1f);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22) * MathF.Abs(size.Y) / MathF.Max(spritePixels.Y, 1f);
        return MathF.Max(sx, sy);
    }

    /// <summary>True when m turns nothing, so a quad stays an upright rectangle on screen (mirrored or not).</summary>
    public static bool AxisAligned(in Matrix3x2 m) =>
        m.M11 != 0f && m.M22 != 0f && MathF.Abs(m.M12) <= 1e-5f * MathF.Abs(m.M11) && MathF.Abs(m.M21) <= 1e-5f * MathF.Abs(m.M22);

    /// <summary>The screen pixels a quad of <paramref name="size"/> units covers through m.</summary>
    public static float ScreenArea(in Matrix3x2 m, Vector2 size) => MathF.Abs(m.GetDeterminant() * size.X * size.Y);

    /// <summary>
    /// True when an item is drawn upright at least as large as the window (a backdrop): its picture is then made at
    /// exactly its shown pixel size, <paramref name="width"/> by <paramref name="height"/>.
    /// </summary>
    public static bool WindowSized(in Matrix3x2 m, Vector2 size, Vector2 screen, out int width, out int height)
    {
        width = height = 0;
        if (!AxisAligned(m)) return false;
        var w = MathF.Abs(m.M11 * size.X);
        var h = MathF.Abs(m.M22 * size.Y);
        if (!(w >= screen.X - 0.5f && h >= screen.Y - 0.5f) || float.IsInfinity(w) || float.IsInfinity(h)) return false;
        width = (int)MathF.Min(MathF.Round(w), int.MaxValue / 2);
        height = (int)MathF.Min(MathF.Round(h), int.MaxValue / 2);
        return true;
    }

    /// <summary>
    /// True when a texture of <paramref name="texWidth"/> by <paramref name="texHeight"/> is drawn upright texel for
    /// pixel (within a pixel, and within 0.2% on small ones): point sampling then shows it exactly, and costs less.
    /// </summary>
    public static bool TexelForPixel(in Matrix3x2 m, Vector2 size, int texWidth, int texHeight)
    {
        if (!AxisAligned(m)) return false;
        var dw = MathF.Abs(MathF.Abs(m.M11 * size.X) - texWidth);
        var dh = MathF.Abs(MathF.Abs(m.M22 * size.Y) - texHeight);
        return dw <= MathF.Min(1f, 0.002f * texWidth) && dh <= MathF.Min(1f, 0.002f * texHeight);
    }

    /// <summary>True when an upright quad covers every pixel of the screen.</summary>
    public static bool CoversScreen(in Matrix3x2 m, Vector2 size, Vector2 pivot, bool yDown, Vector2 screen)
    {
        if (!AxisAligned(m)) return false;
        var a = Vector2.Transform(Local(size, pivot, yDown, 0f, 0f), m);
        var b = Vector2.Transform(Local(size, pivot, yDown, 1f, 1f), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        const float slack = 0.01f;
        return min.X <= slack && min.Y <= slack && max.X >= screen.X - slack && max.Y >= screen.Y - slack;
    }

    /// <summary>A tint as the premultiplied vertex colour the renderer blends with.</summary>
    public static (byte r, byte g, byte b, byte a) Premultiply(Rgba c) =>
        ((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);

    /// <summary>
    /// The vertex colour of an item under the premultiplied blend (source + destination × (1 − source alpha)). An
    /// additive item keeps its premultiplied colour with an alpha of 0, so the blend adds it to what is there, as
    /// adding it would: additive and ordinary items then share one blend state and one draw call.
    /// </summary>
    public static (byte r, byte g, byte b, byte a) VertexColor(Rgba c, bool additive)
    {
        var (r, g, b, a) = Premultiply(c);
        return (r, g, b, additive ? (byte)0 : a);
    }
}

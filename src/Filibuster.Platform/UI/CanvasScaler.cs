using System.Numerics;

namespace Filibuster.Platform.UI;

/// <summary>
/// How the 1920×1080 reference canvas maps onto a screen: <c>screen = canvas * Scale + Offset</c>, both y-down.
/// </summary>
public readonly record struct CanvasScale(float Scale, Vector2 Offset)
{
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    public Vector2 ScreenToCanvas(Vector2 screen) => Scale > 0f ? (screen - Offset) / Scale : Vector2.Zero;

    /// <summary>
    /// The part of the canvas plane the screen shows, in canvas units: the reference area plus the margins on the
    /// longer side (negative X or Y on a wider or taller window). Full-screen backgrounds stretch over it.
    /// </summary>
    public (Vector2 min, Vector2 max) VisibleCanvas(Vector2 screen) => (ScreenToCanvas(Vector2.Zero), ScreenToCanvas(screen));
}

/// <summary>
/// The one scale rule for the interface layer, shared by the UI's pointer mapping and the desktop's drawing:
/// uniform scale so the whole reference area fits, centred, so nothing on the canvas is ever cut off or stretched.
/// </summary>
public static class CanvasScaler
{
    public static readonly Vector2 ReferenceResolution = new(1920f, 1080f);

    public static CanvasScale Compute(Vector2 screen)
    {
        if (!(screen.X > 0f && screen.Y > 0f)) return new CanvasScale(0f, Vector2.Zero);
        var scale = MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
        return new CanvasScale(scale, (screen - ReferenceResolution * scale) * 0.5f);
    }
}

using System.Numerics;

namespace Filibuster.Platform.UI;

/// <summary>
/// How the 1920×1080 reference canvas maps onto a screen: <c>screen = canvas * Scale + Offset</c>, both y-down.
/// </summary>
public readonly record struct CanvasScale(float Scale, Vector2 Offset)
{
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * Scale + Offset;

    public Vector2 ScreenToCanvas(Vector2 screen) => Scale > 0f ? (screen - Offset) / Scale : Vector2.Zero;

    /// <summary>The part of the canvas plane the screen shows, in canvas units: the canvas's whole grown size.</summary>
    public (Vector2 min, Vector2 max) VisibleCanvas(Vector2 screen) => (ScreenToCanvas(Vector2.Zero), ScreenToCanvas(screen));
}

/// <summary>
/// The one scale rule for the interface layer, shared by the UI's layout and pointer mapping and the desktop's
/// drawing: <see cref="Canvas.ScaleFor"/>, uniform so the whole reference area fits, with the canvas's top-left at
/// the screen's top-left. The canvas grows in the spare direction, so there is no offset to add.
/// </summary>
public static class CanvasScaler
{
    public static readonly Vector2 ReferenceResolution = Canvas.referenceResolution;

    public static CanvasScale Compute(Vector2 screen)
    {
        if (!(screen.X > 0f && screen.Y > 0f)) return new CanvasScale(0f, Vector2.Zero);
        return new CanvasScale(Canvas.ScaleFor(screen), Vector2.Zero);
    }
}

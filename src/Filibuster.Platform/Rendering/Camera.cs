using System.Numerics;
using Filibuster.Platform.Core;

namespace Filibuster.Platform.Rendering;

/// <summary>
/// The orthographic camera looking along z: it shows <see cref="orthographicSize"/> world units above and below its
/// position, and as much width as the screen's aspect ratio gives. Screen points are pixels with y down.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize { get; set; } = 5f;
    public Rgba backgroundColor { get; set; } = new(12, 14, 24);

    /// <summary>The camera of the active scene (the first live one), or null.</summary>
    public static Camera? main => Engine.Current?.Render.MainCamera;

    internal override void OnLive() => gameObject.engine.Render.AddCamera(this);
    internal override void OnRemoved() => gameObject.engine.Render.RemoveCamera(this);

    Vector2 Screen => gameObject.engine.ScreenSize;

    public float pixelWidth => Screen.X;
    public float pixelHeight => Screen.Y;
    public float aspect => Screen.Y > 0 ? Screen.X / Screen.Y : 16f / 9f;
    /// <summary>Half the visible width in world units.</summary>
    public float HalfWidth => orthographicSize * aspect;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = Screen;
        var p = transform.position;
        var unitsPerPixel = s.Y > 0 ? orthographicSize * 2f / s.Y : 0f;
        return new Vector3(
            p.X + (screen.X - s.X / 2f) * unitsPerPixel,
            p.Y - (screen.Y - s.Y / 2f) * unitsPerPixel,
            screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var s = Screen;
        var p = transform.position;
        var pixelsPerUnit = s.Y / (orthographicSize * 2f);
        return new Vector3(
            s.X / 2f + (world.X - p.X) * pixelsPerUnit,
            s.Y / 2f - (world.Y - p.Y) * pixelsPerUnit,
            world.Z);
    }
}

/// <summary>The screen (window) size in pixels.</summary>
public static class Screen
{
    public static int width => (int)Engine.Require().ScreenSize.X;
    public static int height => (int)Engine.Require().ScreenSize.Y;
}

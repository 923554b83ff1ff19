using System.Numerics;

namespace Filibuster.Platform.Rendering;

/// <summary>Point lists for shapes that recipes draw as polygons.</summary>
public static class Shapes
{
    /// <summary>
    /// The corners of a star: <paramref name="points"/> tips at <paramref name="outer"/> from the centre with notches at
    /// <paramref name="inner"/> between them, the first tip at <paramref name="rotationDeg"/> (-90 points up in y-down sprite space).
    /// </summary>
    public static Vector2[] StarPoints(Vector2 c, float outer, float inner, int points, float rotationDeg = -90f)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180f;
            var rad = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a) * rad, MathF.Sin(a) * rad);
        }
        return pts;
    }
}

namespace Filibuster.Desktop.Rendering;

/// <summary>
/// Places rectangles one after another into a fixed page, bottom-left first along a skyline: the page is described
/// by the top edge of what has been placed, as runs of equal height, and each rectangle goes where its top would be
/// lowest (the narrower leftover breaking ties). Rectangles arrive over time and are never freed one by one; a page
/// is emptied whole. No window needed.
/// </summary>
internal sealed class SkylinePacker
{
    readonly List<(int x, int y, int width)> skyline = [];

    public SkylinePacker(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a page needs a positive size");
        Width = width;
        Height = height;
        Clear();
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>The area of the rectangles placed since the page was last emptied.</summary>
    public long UsedArea { get; private set; }

    public void Clear()
    {
        skyline.Clear();
        skyline.Add((0, 0, Width));
        UsedArea = 0;
    }

    /// <summary>Finds room for a <paramref name="width"/> × <paramref name="height"/> rectangle; false when the page has none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height) return false;
        int best = -1, bestTop = int.MaxValue, bestWaste = int.MaxValue;
        for (var i = 0; i < skyline.Count; i++)
        {
            var (sx, _, _) = skyline[i];
            if (sx + width > Width) break;
            var top = Fit(i, width, out var waste);
            if (top + height > Height) continue;
            if (top + height < bestTop || (top + height == bestTop && waste < bestWaste))
            {
                (best, bestTop, bestWaste) = (i, top + height, waste);
                x = sx;
                y = top;
            }
        }
        if (best < 0) return false;
        Raise(best, x, y + height, width);
        UsedArea += (long)width * height;
        return true;
    }

    /// <summary>The height a rectangle starting at run <paramref name="i"/> would rest on, and the area it would leave empty under it.</summary>
    int Fit(int i, int width, out int waste)
    {
        var x = skyline[i].x;
        var top = 0;
        for (var j = i; j < skyline.Count && skyline[j].x < x + width; j++) top = Math.Max(top, skyline[j].y);
        waste = 0;
        for (var j = i; j < skyline.Count && skyline[j].x < x + width; j++)
        {
            var (sx, sy, sw) = skyline[j];
            waste += (Math.Min(sx + sw, x + width) - sx) * (top - sy);
        }
        return top;
    }

    /// <summary>Puts a run at height <paramref name="top"/> over [x, x + width), cutting or removing the runs under it.</summary>
    void Raise(int i, int x, int top, int width)
    {
        var end = x + width;
        // Runs wholly under the new one go; one that reaches past its end keeps the part beyond.
        while (i < skyline.Count && skyline[i].x < end)
        {
            var (sx, sy, sw) = skyline[i];
            if (sx + sw <= end) skyline.RemoveAt(i);
            else
            {
                skyline[i] = (end, sy, sx + sw - end);
                break;
            }
        }
        skyline.Insert(i, (x, top, width));
        // Neighbours at the same height become one run.
        for (var j = Math.Max(i - 1, 0); j + 1 < skyline.Count && j <= i;)
        {
            var (ax, ay, aw) = skyline[j];
            var (_, by, bw) = skyline[j + 1];
            if (ay == by)
            {
                skyline[j] = (ax, ay, aw + bw);
                skyline.RemoveAt(j + 1);
                i--;
            }
            else j++;
        }
    }
}

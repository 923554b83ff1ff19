namespace Filibuster.Desktop.Rendering;

/// <summary>A screen rectangle, min inclusive, max exclusive, in pixels.</summary>
internal readonly record struct ScreenBox(float MinX, float MinY, float MaxX, float MaxY)
{
    public bool Overlaps(in ScreenBox o) => MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    public ScreenBox Union(in ScreenBox o) =>
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));
}

/// <summary>
/// Puts a layer's items into an order that needs few draw calls while every picture comes out as in list order. Items
/// arrive in list order, each with its state (texture and blending: what a draw call shares) and its screen box.
/// An item joins the latest group of its state when nothing between that group and it overlaps it; otherwise it
/// starts a group of its own. So any two items that overlap are drawn in list order, whatever their states (blending
/// is not commutative even for one texture), and items that overlap nothing in between are pulled forward into
/// their state's group. The look-back is bounded, so a long list costs at most a fixed amount per item. Allocates
/// only while its arrays grow.
/// </summary>
internal sealed class DrawBatcher
{
    /// <summary>How many earlier groups and items one item is compared with at most before it starts a group of its own.</summary>
    public const int LookBack = 128;

    int count, groups;
    // Room for a busy screen's layer from the start, so a frame does not allocate the first time it is that busy.
    int[] items = new int[256];
    long[] states = new long[256];
    ScreenBox[] boxes = new ScreenBox[256];
    int[] next = new int[256];
    int[] order = new int[256];
    long[] groupState = new long[64];
    ScreenBox[] groupBox = new ScreenBox[64];
    int[] groupHead = new int[64], groupTail = new int[64];

    /// <summary>The groups formed: the draw calls the order takes.</summary>
    public int Groups => groups;

    public void Clear()
    {
        count = groups = 0;
    }

    /// <summary>Adds the next item of the list (<paramref name="item"/> is the caller's index for it).</summary>
    public void Add(int item, long state, in ScreenBox box)
    {
        if (count == items.Length)
        {
            var n = count * 2;
            Array.Resize(ref items, n);
            Array.Resize(ref states, n);
            Array.Resize(ref boxes, n);
            Array.Resize(ref next, n);
            Array.Resize(ref order, n);
        }
        var i = count++;
        items[i] = item;
        states[i] = state;
        boxes[i] = box;
        next[i] = -1;
        Place(i);
    }

    void Place(int i)
    {
        var state = states[i];
        var box = boxes[i];
        var compared = 0;
        for (var g = groups - 1; g >= 0 && compared < LookBack; g--, compared++)
        {
            if (groupState[g] == state)
            {
                Join(g, i);
                return;
            }
            if (!groupBox[g].Overlaps(box)) continue;
            // The group's outline touches the item: only one of its items actually overlapping it pins the order.
            var blocked = false;
            for (var j = groupHead[g]; j >= 0 && !blocked; j = next[j])
            {
                blocked = boxes[j].Overlaps(box);
                compared++;
            }
            if (blocked) break;
        }
        Start(i);
    }

    void Join(int g, int i)
    {
        next[groupTail[g]] = i;
        groupTail[g] = i;
        groupBox[g] = groupBox[g].Union(boxes[i]);
    }

    void Start(int i)
    {
        if (groups == groupState.Length)
        {
            var n = groups * 2;
            Array.Resize(ref groupState, n);
            Array.Resize(ref groupBox, n);
            Array.Resize(ref groupHead, n);
            Array.Resize(ref groupTail, n);
        }
        groupState[groups] = states[i];
        groupBox[groups] = boxes[i];
        groupHead[groups] = groupTail[groups] = i;
        groups++;
    }

    /// <summary>The callers' indices of the items added since <see cref="Clear"/>, in drawing order.</summary>
    public ReadOnlySpan<int> Order()
    {
        var n = 0;
        for (var g = 0; g < groups; g++)
            for (var j = groupHead[g]; j >= 0; j = next[j]) order[n++] = items[j];
        return order.AsSpan(0, n);
    }
}

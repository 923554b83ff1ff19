namespace Filibuster.Desktop.Rendering;

/// <summary>How wide each character is, at a font size of 1.</summary>
internal interface IGlyphAdvance
{
    float Advance(int codepoint);
}

/// <summary>One laid-out line: a range of the text and its width.</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}

/// <summary>
/// Breaks text into lines at newlines and, when a width is given, at the last space that fits (a word longer
/// than the width gets a line of its own). Works into a caller's reused buffer, so drawing allocates nothing.
/// </summary>
internal static class TextLayout
{
    /// <summary>Lays out <paramref name="text"/> at <paramref name="size"/>; returns how many lines were written.</summary>
    /// <param name="maxWidth">Wrap width in the same units as size; 0 or less never wraps.</param>
    public static int Layout<T>(ReadOnlySpan<char> text, float size, float maxWidth, T metrics, ref TextLine[] lines) where T : IGlyphAdvance
    {
        var count = 0;
        var start = 0;
        var width = 0f;            // of the line so far, spaces included
        var content = 0f;          // of the line up to its last non-space character
        var lastSpace = -1;
        var contentAtSpace = 0f;
        var widthThroughSpace = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Emit(ref lines, ref count, start, TrimEnd(text, start, i), content);
                i++;
                start = i;
                width = content = 0f;
                lastSpace = -1;
                continue;
            }
            if (c == '\r') { i++; continue; }
            var cp = CodepointAt(text, i, out var units);
            var advance = metrics.Advance(cp) * size;
            if (maxWidth > 0f && c != ' ' && width + advance > maxWidth)
            {
                if (lastSpace > start)
                {
                    Emit(ref lines, ref count, start, TrimEnd(text, start, lastSpace), contentAtSpace);
                    start = lastSpace + 1;
                    width -= widthThroughSpace;
                    content = width;
                    lastSpace = -1;
                }
                if (lastSpace < start && i > start && width + advance > maxWidth)
                {
                    // A word wider than the line is cut where it overflows.
                    Emit(ref lines, ref count, start, i, content);
                    start = i;
                    width = content = 0f;
                }
            }
            width += advance;
            if (c == ' ')
            {
                lastSpace = i;
                contentAtSpace = content;
                widthThroughSpace = width;
            }
            else content = width;
            i += units;
        }
        if (start < text.Length || count == 0 || text[^1] == '\n')
            Emit(ref lines, ref count, start, TrimEnd(text, start, text.Length), content);
        return count;
    }

    /// <summary>The code point at an index, joining a surrogate pair.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, int i, out int units)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        units = 1;
        return c;
    }

    static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        return end;
    }

    static void Emit(ref TextLine[] lines, ref int count, int start, int end, float width)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new TextLine { Start = start, End = end, Width = width };
    }
}

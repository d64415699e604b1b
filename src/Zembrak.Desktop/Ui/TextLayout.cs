namespace Zembrak.Desktop.Ui;

/// <summary>How wide characters are, in pixels at a font size.</summary>
internal interface IGlyphMetrics
{
    float Advance(char c, float size);
}

/// <summary>One laid-out line: a range of the text and its width in pixels.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a label into lines: at every newline, and at spaces where a line would grow wider than its box. A single
/// word wider than the box is left whole. Nothing is allocated; the lines go into the caller's list.
/// </summary>
internal static class TextLayout
{
    public static void Break(string text, float size, float maxWidth, IGlyphMetrics metrics, List<TextLine> lines)
    {
        lines.Clear();
        bool wrap = maxWidth > 0f && float.IsFinite(maxWidth);
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                int end = i;
                // a line ending in spaces is as wide as its last word
                float w = width;
                while (end > start && text[end - 1] == ' ')
                {
                    end--;
                    w -= metrics.Advance(' ', size);
                }
                lines.Add(new TextLine(start, end - start, Math.Max(w, 0f)));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            char c = text[i];
            if (c == '\r')
                continue;
            if (c == ' ')
            {
                // several spaces in a row break after the first word, not between them
                if (lastSpace != i - 1 || lastSpace < start)
                    widthBeforeSpace = width;
                lastSpace = i;
            }
            width += metrics.Advance(c, size);
            if (wrap && width > maxWidth && c != ' ' && lastSpace >= start)
            {
                lines.Add(new TextLine(start, TrimmedEnd(text, start, lastSpace) - start, widthBeforeSpace));
                start = lastSpace + 1;
                width = 0f;
                for (int k = start; k <= i; k++)
                    width += metrics.Advance(text[k], size);
                lastSpace = -1;
            }
        }
    }

    private static int TrimmedEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
            end--;
        return end;
    }
}

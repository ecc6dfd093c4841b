/*
 * Breaks a label's text into lines and measures each one with the glyph widths of a given atlas.
 * Matches compares the inputs stored by the last Build with the current ones, so a caller can keep
 * the layout while they agree. Build stores those inputs and runs Layout once, or once per
 * candidate size for best fit. Each Layout run overwrites Lines, FontSize, LineHeight and Spacing,
 * so they describe only the last size tried.
 */
using Raylib_cs;

namespace TarvelHero.Desktop;

/// <summary>
/// The lines of one text label, measured in interface units with the atlas it is drawn from; rebuilt only when
/// the text, its size, style, box or atlas change.
/// </summary>
internal sealed class UiTextLayout
{
    /// <summary>
    /// Start is inclusive and End exclusive, both indices into the label's text; the newline or
    /// space that ended a line lies outside the range.
    /// </summary>
    public struct Line { public int Start, End; public float Width; }

    public readonly List<Line> Lines = new(4);
    public float FontSize;
    public float LineHeight;
    public float Spacing;

    // What the layout was made for.
    private string? _text;
    private int _size, _min, _max;
    private FontStyle _style;
    private float _width, _height, _lineSpacing;
    private HorizontalWrapMode _wrap;
    private bool _bestFit;
    private UiFonts.Atlas? _atlas;

    /// <summary>
    /// Text is compared by reference, which avoids scanning characters; an equal string in another
    /// instance just causes a rebuild.
    /// </summary>
    public bool Matches(Text t, Vector2 box, UiFonts.Atlas atlas) =>
        ReferenceEquals(_text, t.text) && _size == t.fontSize && _style == t.fontStyle && _width == box.X && _height == box.Y
        && _wrap == t.horizontalOverflow && _bestFit == t.resizeTextForBestFit && _min == t.resizeTextMinSize && _max == t.resizeTextMaxSize
        && _lineSpacing == t.lineSpacing && ReferenceEquals(_atlas, atlas);

    public void Build(Text t, Vector2 box, UiFonts.Atlas atlas)
    {
        _text = t.text; _size = t.fontSize; _style = t.fontStyle; _width = box.X; _height = box.Y;
        _wrap = t.horizontalOverflow; _bestFit = t.resizeTextForBestFit; _min = t.resizeTextMinSize; _max = t.resizeTextMaxSize;
        _lineSpacing = t.lineSpacing; _atlas = atlas;
        if (!t.resizeTextForBestFit) { Layout(t, box, atlas, t.fontSize); return; }
        // Largest size from the maximum down that fits the box.
        for (int s = Math.Max(t.resizeTextMaxSize, t.resizeTextMinSize); s >= t.resizeTextMinSize; s--)
        {
            // When no size fits, the loop ends with the minimum size's layout in place, and that
            // overflows the box.
            Layout(t, box, atlas, s);
            if (Fits(box)) return;
        }
    }

    private bool Fits(Vector2 box)
    {
        if (Lines.Count * LineHeight > box.Y + 0.5f) return false;
        foreach (var l in Lines) if (l.Width > box.X + 0.5f) return false;
        return true;
    }

    private unsafe void Layout(Text t, Vector2 box, UiFonts.Atlas atlas, float size)
    {
        Lines.Clear();
        FontSize = size;
        LineHeight = size * 1.17f * t.lineSpacing;
        float scale = size / atlas.BaseSize;
        Spacing = atlas.Owned ? 0f : size / 10f; // raylib's built-in font is drawn with a gap
        string s = t.text;
        bool wrap = t.horizontalOverflow == HorizontalWrapMode.Wrap && box.X > 0f;
        int start = 0, lastSpace = -1;
        float width = 0f, widthAtSpace = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\n') { Add(start, i, width); start = i + 1; width = 0f; lastSpace = -1; continue; }
            if (c == '\r') continue;
            float adv = Advance(atlas, c, scale) + Spacing;
            if (c == ' ') { lastSpace = i; widthAtSpace = width; }
            // Requiring i > start gives every wrapped line at least one character, even in a box
            // narrower than a glyph.
            if (wrap && width + adv > box.X && i > start)
            {
                if (lastSpace > start)
                {
                    // With advances of 10 and a box of 45, "ab cd" overflows at 'd': "ab" is
                    // stored with width 20, and 'c' is measured again as the new line's first 10.
                    Add(start, lastSpace, widthAtSpace);
                    start = lastSpace + 1;
                    width = Measure(atlas, s, start, i, scale);
                }
                else
                {
                    Add(start, i, width);
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
                if (c == ' ' && start == i) { start = i + 1; continue; }
            }
            width += adv;
        }
        // Runs even for empty text or after a final newline, giving a line of zero width.
        Add(start, s.Length, width);
    }

    private float Measure(UiFonts.Atlas atlas, string s, int from, int to, float scale)
    {
        float w = 0f;
        for (int i = from; i < to; i++) w += Advance(atlas, s[i], scale) + Spacing;
        return w;
    }

    private void Add(int start, int end, float width)
    {
        Lines.Add(new Line { Start = start, End = end, Width = width });
    }

    public static unsafe float Advance(UiFonts.Atlas atlas, char c, float scale)
    {
        int gi = atlas.Glyph(c);
        var g = atlas.Font.Glyphs[gi];
        // A glyph with no advance falls back to the width of its atlas rectangle.
        return (g.AdvanceX != 0 ? g.AdvanceX : atlas.Font.Recs[gi].Width) * scale;
    }
}

/*
 * Turns a string into positioned glyph runs in three passes: Parse strips tags into a flat list of
 * styled code points, Wrap cuts that list into lines held as index ranges, and Build drops or
 * shortens lines, aligns them and groups neighbours of equal style into runs. Auto-size repeats
 * the wrapping through Fits at each trial size, and Build then runs once at the chosen size.
 * Preferred shares Parse and Wrap but measures at FontSize as given. Widths are sums of
 * FontLibrary.Advance for single code points, and size comparisons allow 0.01 so that rounding
 * does not force a break. No state is kept between calls.
 */
using System.Text;
using Batik.Engine.Imaging;

namespace Batik.Engine.Rendering;

/// <summary>
/// Lays text out in a rectangle: rich-text &lt;b&gt; and &lt;color=#RRGGBB&gt;, word wrapping, nine alignments,
/// truncation with an ellipsis and auto-size. Pure CPU; the window draws the glyph runs it returns.
/// </summary>
public static class TextLayout
{
    private const int Ellipsis = 0x2026;

    /// <summary>
    /// One code point left after tag removal, with its resolved style. Bold matters for measuring
    /// as well as drawing, because Adv passes it on.
    /// </summary>
    private readonly record struct Ch(int Cp, bool Bold, Color32 Color);

    private sealed class Line
    {
        public int Start, End; // [Start, End) into the character list
        /// <summary>
        /// Leaves out trailing spaces, although End may still include them; FitLine adds the
        /// ellipsis width when there is one.
        /// </summary>
        public float Width;
        public bool Ellipsis;
    }

    public static TextLayoutResult Layout(string? text, TextSettings s, float width, float height)
    {
        if (string.IsNullOrEmpty(text)) return TextLayoutResult.Empty;
        var chars = Parse(text, s);
        // Text made up of tags alone leaves no characters.
        if (chars.Count == 0) return TextLayoutResult.Empty;
        float size = s.FontSize;
        if (s.AutoSize)
        {
            int lo = (int)MathF.Ceiling(s.MinSize), hi = (int)MathF.Floor(MathF.Max(s.MinSize, s.MaxSize));
            // Binary search over whole sizes, relying on a larger size never fitting where a
            // smaller one fails. From 10 to 40 it tries 25 first, then 33 if that fits or 17 if
            // not. When nothing fits, the smallest size stays and Build applies the overflow rule.
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(chars, s, mid, width, height)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        return Build(chars, s, size, width, height);
    }

    /// <summary>Width and height the text wants when unconstrained (or wrapped at <paramref name="wrapWidth"/>).</summary>
    public static (float Width, float Height) Preferred(string? text, TextSettings s, float wrapWidth = float.PositiveInfinity)
    {
        if (string.IsNullOrEmpty(text)) return (0, 0);
        var chars = Parse(text, s);
        var lines = Wrap(chars, s.Wrap ? wrapWidth : float.PositiveInfinity, s.FontSize);
        float lh = s.FontSize * FontLibrary.LineHeightPerSize * s.LineSpacing;
        return (lines.Count == 0 ? 0 : lines.Max(l => l.Width), lines.Count * lh);
    }

    private static bool Fits(List<Ch> chars, TextSettings s, float size, float width, float height)
    {
        // Wrapping splits words that are too long, so with Wrap on the width test fails only when
        // a single character is wider than the rectangle.
        var lines = Wrap(chars, s.Wrap ? width : float.PositiveInfinity, size);
        float lh = size * FontLibrary.LineHeightPerSize * s.LineSpacing;
        if (lines.Count * lh > height + 0.01f) return false;
        foreach (var l in lines) if (l.Width > width + 0.01f) return false;
        return true;
    }

    private static List<Ch> Parse(string text, TextSettings s)
    {
        var list = new List<Ch>(text.Length);
        int boldDepth = 0;
        var colours = new Stack<Color32>();
        int i = 0;
        while (i < text.Length)
        {
            if (s.RichText && text[i] == '<')
            {
                int close = text.IndexOf('>', i);
                // A '<' that does not open a known tag falls through and is kept as text, so "1 <
                // 2" survives.
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), ref boldDepth, colours))
                {
                    i = close + 1;
                    continue;
                }
            }
            // Reads a surrogate pair as one code point, so i may move by two.
            var rune = Rune.GetRuneAt(text, i);
            i += rune.Utf16SequenceLength;
            // Dropping the carriage return makes "\r\n" a single line break.
            if (rune.Value == '\r') continue;
            // Bold from the settings cannot be switched off by a tag, and the innermost open
            // colour wins.
            list.Add(new Ch(rune.Value, s.Bold || boldDepth > 0, colours.Count > 0 ? colours.Peek() : s.Color));
        }
        return list;
    }

    /// <summary>
    /// Returns true when the tag is consumed, even if it has no effect; false leaves it in the
    /// text. Names are case-sensitive.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, ref int bold, Stack<Color32> colours)
    {
        switch (tag)
        {
            case "b": bold++; return true;
            // Stopping at zero keeps a stray closing tag from cancelling a later opening one.
            case "/b": bold = Math.Max(0, bold - 1); return true;
            case "i" or "/i" or "u" or "/u": return true;
            case "/color": if (colours.Count > 0) colours.Pop(); return true;
        }
        if (tag.StartsWith("color=") && tag.Length > 6)
        {
            var value = tag[6..].Trim('"').ToString();
            // A colour rejected with FormatException leaves its tag visible as text.
            try { colours.Push(Color32.FromHex(value)); return true; }
            catch (FormatException) { return false; }
        }
        return false;
    }

    private static float Adv(Ch c, float size) => c.Cp == '\n' ? 0 : FontLibrary.Advance(c.Cp, c.Bold, size);

    private static List<Line> Wrap(List<Ch> chars, float maxWidth, float size)
    {
        var lines = new List<Line>();
        int start = 0;
        // The test includes chars.Count so that a final newline yields an empty last line: "a\n"
        // gives two lines. Newlines belong to no line's range.
        while (start <= chars.Count)
        {
            int end = chars.FindIndex(start, c => c.Cp == '\n');
            if (end < 0) end = chars.Count;
            WrapParagraph(chars, start, end, maxWidth, size, lines);
            if (end >= chars.Count) break;
            start = end + 1;
        }
        return lines;
    }

    /// <summary>
    /// Greedy wrapping: with characters 10 wide and a width of 50, "ab cde f" overflows at 'e',
    /// goes back to the space after "ab", and ends as "ab" and "cde f".
    /// </summary>
    private static void WrapParagraph(List<Ch> chars, int start, int end, float maxWidth, float size, List<Line> lines)
    {
        int lineStart = start;
        while (true)
        {
            float w = 0;
            int lastSpace = -1;
            int i = lineStart;
            for (; i < end; i++)
            {
                float a = Adv(chars[i], size);
                if (chars[i].Cp == ' ') lastSpace = i;
                // A line takes at least one character, however narrow the width, or the loop would
                // never advance. Spaces may hang over the edge because MakeLine does not count
                // them.
                if (w + a > maxWidth + 0.01f && i > lineStart && chars[i].Cp != ' ') break;
                w += a;
            }
            if (i >= end)
            {
                lines.Add(MakeLine(chars, lineStart, end, size));
                return;
            }
            // Without a space after the line's first character the word itself is split at i. A
            // space at lineStart does not count, since breaking there would make no progress.
            int breakAt = lastSpace > lineStart ? lastSpace : i;
            lines.Add(MakeLine(chars, lineStart, breakAt, size));
            lineStart = breakAt;
            while (lineStart < end && chars[lineStart].Cp == ' ') lineStart++;
            if (lineStart >= end) return;
        }
    }

    private static Line MakeLine(List<Ch> chars, int start, int end, float size)
    {
        int visibleEnd = end;
        while (visibleEnd > start && chars[visibleEnd - 1].Cp == ' ') visibleEnd--;
        float w = 0;
        for (int i = start; i < visibleEnd; i++) w += Adv(chars[i], size);
        return new Line { Start = start, End = end, Width = w };
    }

    private static TextLayoutResult Build(List<Ch> chars, TextSettings s, float size, float width, float height)
    {
        var lines = Wrap(chars, s.Wrap ? width : float.PositiveInfinity, size);
        float lh = size * FontLibrary.LineHeightPerSize * s.LineSpacing;
        // Measured before lines are cut, so callers learn the size the full text wanted.
        float prefW = lines.Count == 0 ? 0 : lines.Max(l => l.Width);
        float prefH = lines.Count * lh;
        bool truncated = false;
        if (s.Overflow != TextOverflow.Overflow)
        {
            // Keeps at least one line even in a rectangle that is too low. A height of 50 with
            // lines of 21 keeps two.
            int fit = Math.Max(1, (int)MathF.Floor((height + 0.01f) / lh));
            if (lines.Count > fit)
            {
                lines.RemoveRange(fit, lines.Count - fit);
                truncated = true;
                // Flagged even if this line fits the width, so the loop below sends it through
                // FitLine to make room for the ellipsis.
                if (s.Overflow == TextOverflow.Ellipsis) lines[^1].Ellipsis = true;
            }
            foreach (var l in lines)
                if (l.Width > width + 0.01f || l.Ellipsis)
                {
                    truncated = true;
                    FitLine(chars, l, width, size, s.Overflow == TextOverflow.Ellipsis);
                }
        }

        float total = lines.Count * lh;
        // Depends on TextAnchor listing its values row by row, left to right: MiddleRight is 5,
        // giving row 1 and column 2.
        int row = (int)s.Alignment / 3, col = (int)s.Alignment % 3;
        // May be negative when the text overflows: 50 of text centred in a height of 30 starts at
        // -10 and spills evenly above and below.
        float top = row switch { 0 => 0, 1 => (height - total) / 2, _ => height - total };
        float ascent = FontLibrary.AscentPerSize * size;
        // Splits the spacing beyond the glyphs' ascent and descent evenly above and below each
        // line.
        float halfGap = (lh - (FontLibrary.AscentPerSize + FontLibrary.DescentPerSize) * size) / 2;
        var runs = new List<GlyphRun>();
        var visible = new StringBuilder();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = col switch { 0 => 0, 1 => (width - line.Width) / 2, _ => width - line.Width };
            float baseline = top + li * lh + halfGap + ascent;
            int i = line.Start;
            int end = line.End;
            while (end > line.Start && chars[end - 1].Cp == ' ') end--;
            while (i < end)
            {
                var style = chars[i];
                var cps = new List<int>();
                var xs = new List<float>();
                // A run ends where bold or colour changes; x carries on, so the next run starts
                // where this one stopped.
                while (i < end && chars[i].Bold == style.Bold && chars[i].Color == style.Color)
                {
                    cps.Add(chars[i].Cp); xs.Add(x);
                    x += Adv(chars[i], size);
                    visible.Append(char.ConvertFromUtf32(chars[i].Cp));
                    i++;
                }
                if (line.Ellipsis && i >= end) { cps.Add(Ellipsis); xs.Add(x); x += FontLibrary.Advance(Ellipsis, style.Bold, size); visible.Append('…'); }
                runs.Add(new GlyphRun { Codepoints = cps.ToArray(), X = xs.ToArray(), Baseline = baseline, Size = size, Bold = style.Bold, Color = style.Color, Ascent = ascent });
            }
            // No visible characters means the loop made no run to carry the ellipsis, so it gets
            // its own in the base style.
            if (line.Start >= end && line.Ellipsis)
            {
                runs.Add(new GlyphRun { Codepoints = new[] { Ellipsis }, X = new[] { x }, Baseline = baseline, Size = size, Bold = s.Bold, Color = s.Color, Ascent = ascent });
                visible.Append('…');
            }
            // Wrapped lines are separated here just like typed line breaks.
            if (li < lines.Count - 1) visible.Append('\n');
        }
        return new TextLayoutResult
        {
            Runs = runs.ToArray(), FontSize = size, LineCount = lines.Count, PreferredWidth = prefW, PreferredHeight = prefH,
            Truncated = truncated, VisibleText = visible.ToString(),
        };
    }

    /// <summary>Shortens a line to the width, leaving room for the ellipsis when one is wanted.</summary>
    private static void FitLine(List<Ch> chars, Line line, float width, float size, bool ellipsis)
    {
        float room = width - (ellipsis ? FontLibrary.Advance(Ellipsis, false, size) : 0);
        float w = 0;
        int i = line.Start;
        for (; i < line.End; i++)
        {
            float a = Adv(chars[i], size);
            if (w + a > room + 0.01f) break;
            w += a;
        }
        // Characters were cut, so the line needs an ellipsis even if Build had not flagged it.
        if (ellipsis && i < line.End) line.Ellipsis = true;
        if (i == line.End && !line.Ellipsis) return;
        // With characters and ellipsis 10 wide and a width of 50, "abcdef" has room for 40, keeps
        // "abcd" and gets width 50 with the ellipsis, which Build uses to align it. Plain
        // truncation keeps "abcde".
        line.End = i;
        line.Width = w + (line.Ellipsis ? FontLibrary.Advance(Ellipsis, false, size) : 0);
    }
}

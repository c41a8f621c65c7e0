/*
 * Draw first has Layout split the text into line ranges with their widths, then places each line
 * by the alignment and draws it glyph by glyph. Both measure with the font's Advance, so the
 * widths used for centring match where the pen goes.
 */
using System.Numerics;
using System.Text;
using Lumberlight.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Lumberlight.Desktop.Ui;

/// <summary>Lays a label's text out in lines (breaking at new lines and, when it wraps, between words) and draws it aligned.</summary>
internal sealed class TextDrawer(UiFont font)
{
    private const float LineSpacing = 1.2f;

    /// <summary>
    /// Refilled by each Layout call; End is exclusive, and the indices are UTF-16 positions in the
    /// text last laid out.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = [];

    /// <summary>Draws <paramref name="text"/> inside the rectangle (0, 0)–<paramref name="size"/> of the batch's current matrix.</summary>
    public void Draw(UiBatch batch, string text, Vector2 size, float fontSize, TextAnchor alignment, bool wrap, Color color)
    {
        if (text.Length == 0 || fontSize <= 0f)
        {
            return;
        }

        // With an infinite limit no width exceeds it, so only new lines break.
        Layout(text, fontSize, wrap ? size.X : float.PositiveInfinity);
        var lineHeight = fontSize * LineSpacing;
        // The anchor's number is read as row times 3 plus column: 5 gives column 2 (right) and row
        // 1 (middle).
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var top = row switch
        {
            0 => 0f,
            1 => (size.Y - (_lines.Count * lineHeight)) * 0.5f,
            _ => size.Y - (_lines.Count * lineHeight),
        };
        // Centres the glyphs in the taller line: size 20 gives a line height of 24 and a shift of
        // 2.
        var baselineShift = (lineHeight - fontSize) * 0.5f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            var x = column switch
            {
                0 => 0f,
                1 => (size.X - width) * 0.5f,
                _ => size.X - width,
            };
            var y = top + (l * lineHeight) + baselineShift;
            var i = start;
            while (i < end)
            {
                // A surrogate pair uses two chars; an unpaired surrogate decodes as the
                // replacement character and uses one, so the loop still advances.
                Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out var used);
                i += used;
                var glyph = font.Glyph(rune.Value);
                if (rune.Value != ' ')
                {
                    font.Draw(batch, glyph, x, y, fontSize, color);
                }

                x += font.Advance(glyph, fontSize);
            }
        }
    }

    private void Layout(string text, float fontSize, float maxWidth)
    {
        _lines.Clear();
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            if (rune.Value == '\n')
            {
                _lines.Add((lineStart, i, width));
                i += used;
                lineStart = i;
                width = 0f;
                lastBreak = -1;
                continue;
            }

            var advance = font.Advance(font.Glyph(rune.Value), fontSize);
            if (rune.Value == ' ')
            {
                lastBreak = i;
                // Taken before the space's own advance is added, so a wrapped line's width leaves
                // that space out.
                widthAtBreak = width;
            }
            else if (width + advance > maxWidth && lastBreak > lineStart)
            {
                // Break at the last space: the word moves to the next line.
                _lines.Add((lineStart, lastBreak, widthAtBreak));
                // The moved word is measured again from its start. With advances of 10 and a limit
                // of 40, "ab cd" overflows at 'd': line (0, 2, 20) is stored and layout resumes at
                // index 3.
                lineStart = lastBreak + 1;
                i = lineStart;
                width = 0f;
                lastBreak = -1;
                continue;
            }

            width += advance;
            i += used;
        }

        // Text ending in a new line gets an empty last line, which counts towards the height.
        _lines.Add((lineStart, text.Length, width));
    }
}

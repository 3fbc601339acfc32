using System.Numerics;
using StarRing.Engine.Render;

namespace StarRing.Engine.UI;

/// <summary>
/// Breaks a text into lines that fit a box and places them by a <see cref="TextAlign"/>, measured with
/// <see cref="Font"/>. The backend draws exactly the lines laid out here, so a headless test sees what the screen
/// shows: how wide each line is and how tall the block. An instance keeps its line buffers from text to text, so
/// laying out allocates nothing once they have grown.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Lines sit this far apart, as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>From the CJK radicals on: scripts written without spaces, where a line may break between any two
    /// characters. A number rather than a character literal: the font subset takes every literal as shown text.</summary>
    public const char WideFrom = (char)0x2E80;

    private int[] _start = new int[8];
    private int[] _end = new int[8];
    private float[] _width = new float[8];

    /// <summary>The metrics of the font the game draws with; estimates until the game has loaded its font, which
    /// each game does at start-up.</summary>
    public static FontMetrics Font
    {
        get => EngineState.Current.Font;
        set => EngineState.Current.Font = value;
    }

    public int LineCount { get; private set; }

    /// <summary>Height of a line in logical pixels, as given to <see cref="Layout"/>.</summary>
    public float FontSize { get; private set; }

    /// <summary>From one line's top to the next line's top.</summary>
    public float LineStep => FontSize * LineSpacing;

    /// <summary>The widest line.</summary>
    public float Width { get; private set; }

    /// <summary>From the first line's top to the last line's bottom.</summary>
    public float Height => LineCount == 0 ? 0f : FontSize + ((LineCount - 1) * LineStep);

    /// <summary>Where a line starts in the text.</summary>
    public int LineStart(int line) => _start[line];

    /// <summary>Where a line ends in the text (exclusive), trailing spaces left out.</summary>
    public int LineEnd(int line) => _end[line];

    public float LineWidth(int line) => _width[line];

    /// <summary>
    /// Splits <paramref name="text"/> into lines at line breaks and, where a line would run past
    /// <paramref name="boxWidth"/>, at the last space or between two Chinese characters. A word longer than the
    /// whole width stays on its own line and runs over. A box narrower than one character's height is a point to
    /// align on, not a width to wrap in.
    /// </summary>
    public void Layout(ReadOnlySpan<char> text, float fontSize, float boxWidth)
    {
        FontSize = fontSize;
        LineCount = 0;
        Width = 0f;
        var wrapWidth = boxWidth >= fontSize ? boxWidth : float.PositiveInfinity;
        var start = 0;
        var i = 0;
        var width = 0f;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                AddLine(text, start, TrimEnd(text, start, i));
                start = ++i;
                width = 0;
                continue;
            }
            var next = i;
            var advance = Advance(text, ref next);
            next++;
            if (width + advance > wrapWidth && c != ' ')
            {
                var cut = BreakBefore(text, start, i);
                if (cut > start)
                {
                    AddLine(text, start, TrimEnd(text, start, cut));
                    start = cut;
                    while (start < text.Length && text[start] == ' ')
                    {
                        start++;
                    }
                    i = start;
                    width = 0;
                    continue;
                }
            }
            width += advance;
            i = next;
        }
        AddLine(text, start, TrimEnd(text, start, text.Length));
    }

    /// <summary>
    /// The top-left corner of <paramref name="line"/> (logical pixels, y up) in the box from
    /// (<paramref name="minX"/>, <paramref name="minY"/>) to (<paramref name="maxX"/>, <paramref name="maxY"/>):
    /// the block of lines sits at the box's top, middle or bottom and each line at its left, centre or right.
    /// </summary>
    public Vector2 LineOrigin(int line, TextAlign align, float minX, float minY, float maxX, float maxY)
    {
        var top = align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => maxY,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => minY + Height,
            _ => ((minY + maxY) * 0.5f) + (Height * 0.5f),
        };
        var width = _width[line];
        var left = align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => minX,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => maxX - width,
            _ => ((minX + maxX) * 0.5f) - (width * 0.5f),
        };
        return new Vector2(left, top - (line * LineStep));
    }

    /// <summary>How far the character at <paramref name="index"/> moves the pen at the laid-out size; a surrogate
    /// pair counts as one character and <paramref name="index"/> moves onto its second half.</summary>
    public float Advance(ReadOnlySpan<char> text, ref int index) => Advance(CodepointAt(text, ref index));

    /// <summary>How far <paramref name="codepoint"/> moves the pen at the laid-out size.</summary>
    public float Advance(int codepoint) => codepoint == '\r' ? 0f : Font.Advance(codepoint) * FontSize;

    /// <summary>The character at <paramref name="index"/>; a surrogate pair is read as one and
    /// <paramref name="index"/> moves onto its second half. A lone surrogate reads as U+FFFD.</summary>
    public static int CodepointAt(ReadOnlySpan<char> text, ref int index)
    {
        var c = text[index];
        if (char.IsHighSurrogate(c) && index + 1 < text.Length && char.IsLowSurrogate(text[index + 1]))
        {
            index++;
            return char.ConvertToUtf32(c, text[index]);
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }

    /// <summary>The last place at or before <paramref name="limit"/> where the line may break; <paramref name="start"/> when none.</summary>
    private static int BreakBefore(ReadOnlySpan<char> text, int start, int limit)
    {
        for (var k = limit; k > start; k--)
        {
            var before = text[k - 1];
            var after = text[k];
            if (before == ' ' || after == ' ')
            {
                return k;
            }
            // Never inside a surrogate pair, never before a closing or after an opening mark.
            if (char.IsLowSurrogate(after) || ClosesPhrase(after) || OpensPhrase(before))
            {
                continue;
            }
            if (after >= WideFrom || before >= WideFrom)
            {
                return k;
            }
        }
        return start;
    }

    // Punctuation that must not start a line.
    private static bool ClosesPhrase(char c) => "，。、：；！？）》」』】”’…～".Contains(c);

    // Punctuation that must not end a line.
    private static bool OpensPhrase(char c) => "（《「『【“‘".Contains(c);

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r'))
        {
            end--;
        }
        return end;
    }

    private void AddLine(ReadOnlySpan<char> text, int start, int end)
    {
        if (LineCount == _start.Length)
        {
            Array.Resize(ref _start, LineCount * 2);
            Array.Resize(ref _end, LineCount * 2);
            Array.Resize(ref _width, LineCount * 2);
        }
        var width = 0f;
        for (var i = start; i < end; i++)
        {
            width += Advance(text, ref i);
        }
        _start[LineCount] = start;
        _end[LineCount] = end;
        _width[LineCount] = width;
        Width = MathF.Max(Width, width);
        LineCount++;
    }
}

using StarRing.Engine.UI;

namespace StarRing.Lang;

/// <summary>
/// One language's table over the game's Chinese texts, the Chinese text being the key. A text is looked up whole
/// first; then matched against the patterns, texts built around numbers or names such as "坚持  {0}", whose
/// pieces are translated in their turn (so "{0}伤害Lv+1" needs no entry per skill); then, for a text of several
/// lines or clauses (a page of help joined from lines made one by one, a list joined with "，"), each line or clause
/// on its own, the "，" between clauses read through its own entry; and last, each run of Chinese characters in it
/// is looked up on its own, so "得分  120" reads "Score  120" from the entry for "得分". Where several patterns match,
/// the one with the most fixed text wins; a slot stands for a piece of one clause, so a pattern never swallows the
/// lines or clauses after it. What the table does not know stays as written.
/// </summary>
public sealed class TextTable : ITextTable
{
    private readonly Dictionary<string, string> _whole = new(StringComparer.Ordinal);
    private readonly List<Pattern> _patterns = [];

    /// <summary>Builds the table from its entries, Chinese first.</summary>
    /// <exception cref="ArgumentException">An entry is given twice, or a pattern's translation uses other slots than
    /// its Chinese text.</exception>
    public TextTable(Language language, IEnumerable<(string Chinese, string Shown)> entries)
    {
        Language = language;
        foreach (var (chinese, shown) in entries)
        {
            if (chinese.Contains('{', StringComparison.Ordinal))
            {
                _patterns.Add(Pattern.Parse(chinese, shown));
            }
            else if (!_whole.TryAdd(chinese, shown))
            {
                throw new ArgumentException($"\"{chinese}\" is in the table twice", nameof(entries));
            }
        }
    }

    public Language Language { get; }

    public string Translate(string text)
    {
        if (!HasChinese(text))
        {
            return text;
        }
        if (_whole.TryGetValue(text, out var whole))
        {
            return whole;
        }
        Pattern? best = null;
        string[]? slots = null;
        foreach (var pattern in _patterns)
        {
            if ((best == null || pattern.FixedLength > best.FixedLength) && pattern.Match(text) is { } found)
            {
                best = pattern;
                slots = found;
            }
        }
        if (best != null)
        {
            return best.Fill(slots!, this);
        }
        if (text.Contains('\n', StringComparison.Ordinal))
        {
            return string.Join('\n', text.Split('\n').Select(Translate));
        }
        if (text.Contains(ClauseBreak, StringComparison.Ordinal))
        {
            // The break read from its own entry only: translating it whole would split it again.
            var shownBreak = _whole.GetValueOrDefault(ClauseBreak, ClauseBreak);
            return string.Join(shownBreak, text.Split(ClauseBreak).Select(Translate));
        }
        return ByRuns(text);
    }

    /// <summary>What joins the clauses of a Chinese sentence or the items of a list.</summary>
    private const string ClauseBreak = "，";

    /// <summary>Each run of Chinese characters looked up on its own; the rest (numbers, signs, spaces) kept.</summary>
    private string ByRuns(string text)
    {
        var shown = new System.Text.StringBuilder(text.Length * 2);
        var i = 0;
        while (i < text.Length)
        {
            var start = i;
            var chinese = IsChinese(text[i]);
            while (i < text.Length && IsChinese(text[i]) == chinese)
            {
                i++;
            }
            var run = text[start..i];
            shown.Append(chinese && _whole.TryGetValue(run, out var word) ? word : run);
        }
        return shown.ToString();
    }

    private static bool HasChinese(string text)
    {
        foreach (var c in text)
        {
            if (IsChinese(c))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsChinese(char c) => c >= TextLayout.WideFrom;

    /// <summary>A text with slots "{0}", "{1}"… between fixed pieces, and what it reads as.</summary>
    private sealed class Pattern
    {
        // The fixed pieces around and between the slots: one more than there are slots.
        private readonly string[] _pieces;
        private readonly string[] _shownPieces;
        private readonly int[] _shownSlots;

        private Pattern(string[] pieces, string[] shownPieces, int[] shownSlots)
        {
            _pieces = pieces;
            _shownPieces = shownPieces;
            _shownSlots = shownSlots;
            FixedLength = pieces.Sum(static p => p.Length);
        }

        public int FixedLength { get; }

        public static Pattern Parse(string chinese, string shown)
        {
            var (pieces, slots) = Split(chinese);
            for (var i = 0; i < slots.Length; i++)
            {
                if (slots[i] != i)
                {
                    throw new ArgumentException($"\"{chinese}\" must number its slots {{0}}, {{1}}… in order", nameof(chinese));
                }
            }
            var (shownPieces, shownSlots) = Split(shown);
            if (!shownSlots.Order().SequenceEqual(slots))
            {
                throw new ArgumentException($"\"{shown}\" does not use each slot of \"{chinese}\" once", nameof(shown));
            }
            return new Pattern(pieces, shownPieces, shownSlots);
        }

        /// <summary>The slots' texts when <paramref name="text"/> has this pattern's form (each slot at least one
        /// character of a single clause), else null.</summary>
        public string[]? Match(string text)
        {
            var first = _pieces[0];
            var last = _pieces[^1];
            if (!text.StartsWith(first, StringComparison.Ordinal) || !text.EndsWith(last, StringComparison.Ordinal)
                || text.Length < FixedLength + _pieces.Length - 1)
            {
                return null;
            }
            var slots = new string[_pieces.Length - 1];
            var at = first.Length;
            for (var i = 1; i < _pieces.Length - 1; i++)
            {
                var next = text.IndexOf(_pieces[i], at + 1, StringComparison.Ordinal);
                if (next < 0 || next > text.Length - last.Length)
                {
                    return null;
                }
                slots[i - 1] = text[at..next];
                at = next + _pieces[i].Length;
            }
            var end = text.Length - last.Length;
            if (end <= at)
            {
                return null;
            }
            slots[^1] = text[at..end];
            foreach (var slot in slots)
            {
                if (slot.Contains('\n', StringComparison.Ordinal) || slot.Contains(ClauseBreak, StringComparison.Ordinal))
                {
                    return null;
                }
            }
            return slots;
        }

        public string Fill(string[] slots, TextTable table)
        {
            var shown = new System.Text.StringBuilder(_shownPieces[0]);
            for (var i = 0; i < _shownSlots.Length; i++)
            {
                shown.Append(table.Translate(slots[_shownSlots[i]])).Append(_shownPieces[i + 1]);
            }
            return shown.ToString();
        }

        /// <summary>The fixed pieces of a text and the numbers of its slots, in the order they stand.</summary>
        private static (string[] Pieces, int[] Slots) Split(string text)
        {
            var pieces = new List<string>();
            var slots = new List<int>();
            var start = 0;
            for (var open = text.IndexOf('{', StringComparison.Ordinal); open >= 0; open = text.IndexOf('{', start))
            {
                var close = text.IndexOf('}', open);
                if (close < 0 || !int.TryParse(text.AsSpan(open + 1, close - open - 1), out var slot))
                {
                    throw new ArgumentException($"\"{text}\" has a slot that is not {{N}}", nameof(text));
                }
                pieces.Add(text[start..open]);
                slots.Add(slot);
                start = close + 1;
            }
            pieces.Add(text[start..]);
            return ([.. pieces], [.. slots]);
        }
    }
}

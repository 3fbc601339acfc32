using System.Globalization;
using StarRing.Engine.Render;

namespace StarRing.Engine.UI;

/// <summary>
/// Text (Chinese and Latin) laid out inside its object's <see cref="UIRect"/> by <see cref="TextLayout"/> with the
/// font's own metrics: wrapped to the rectangle's width and placed by <see cref="Alignment"/>. Not a raycast target
/// by default, so a caption never steals the click of the button under it.
/// <para>What is drawn is <see cref="ShownSpan"/>: the text through the game's <see cref="Table"/> when one is set,
/// the one place where a caption becomes another language. Each label keeps its last translation and makes it
/// again only when its text or the table changes, so a steady frame translates nothing.</para>
/// </summary>
public sealed class Label : Graphic
{
    public Label()
        : base(raycastTarget: false)
    {
    }

    private string? _text = "";
    private char[]? _digits;
    private int _digitCount;

    // The last translation: of which text, under which table.
    private string? _shown;
    private string? _shownFrom;
    private int _shownEdition;

    /// <summary>The table every label's text is shown through; null shows texts as the game writes them. Setting
    /// it changes every label at its next drawing.</summary>
    public static ITextTable? Table
    {
        get => EngineState.Current.TextTable;
        set
        {
            EngineState.Current.TextTable = value;
            EngineState.Current.TextTableEdition++;
        }
    }

    /// <summary>Whether the text goes through <see cref="Table"/>: off for a text that reads the same in every
    /// language, such as a language's own name on the control that picks it.</summary>
    public bool Translatable { get; set; } = true;

    /// <summary>The text shown. After <see cref="SetNumber"/> the string is made when first read.</summary>
    public string Text
    {
        get => _text ??= new string(_digits!, 0, _digitCount);
        set => _text = value ?? "";
    }

    /// <summary>The text shown, without making a string of a number set with <see cref="SetNumber"/>.</summary>
    public ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : _digits.AsSpan(0, _digitCount);

    /// <summary>The text as the player reads it: <see cref="Text"/> through <see cref="Table"/>. Numbers set with
    /// <see cref="SetNumber"/> and <see cref="SetClock"/> read the same in every language.</summary>
    public ReadOnlySpan<char> ShownSpan => Shown().Span;

    private ReadOnlyMemory<char> Shown()
    {
        if (_text == null)
        {
            return _digits.AsMemory(0, _digitCount);
        }
        var engine = EngineState.Current;
        if (engine.TextTable is not { } table || !Translatable)
        {
            return _text.AsMemory();
        }
        // Compared by content: a caption given an equal new string each time it is refreshed keeps its translation.
        if (_shownEdition != engine.TextTableEdition || !string.Equals(_text, _shownFrom, StringComparison.Ordinal))
        {
            _shown = table.Translate(_text);
            _shownFrom = _text;
            _shownEdition = engine.TextTableEdition;
        }
        return _shown.AsMemory();
    }

    /// <summary>
    /// Shows a whole number in invariant digits, written into the label's own buffer: a score that changes with
    /// every defeat is drawn without a new string each time.
    /// </summary>
    public void SetNumber(long value)
    {
        _digits ??= new char[20];
        value.TryFormat(_digits, out _digitCount, default, CultureInfo.InvariantCulture);
        _text = null;
    }

    /// <summary>Shows whole seconds as minutes and seconds, "m:ss", in the label's own buffer like
    /// <see cref="SetNumber"/>: a clock that ticks every second draws without a new string.</summary>
    public void SetClock(long seconds)
    {
        _digits ??= new char[20];
        seconds = Math.Max(0, seconds);
        (seconds / 60).TryFormat(_digits, out var n, default, CultureInfo.InvariantCulture);
        var rest = seconds % 60;
        _digits[n] = ':';
        _digits[n + 1] = (char)('0' + (rest / 10));
        _digits[n + 2] = (char)('0' + (rest % 10));
        _digitCount = n + 3;
        _text = null;
    }

    /// <summary>Height of a line in canvas units, before the object's scale.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>The outline's colour; the label's alpha applies to it as well.</summary>
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    internal override void Emit(DrawList list, float alpha)
    {
        var text = Shown();
        if (text.IsEmpty || FontSize <= 0f || !TryDrawColor(alpha, out var color))
        {
            return;
        }
        var r = Rect.LocalRect;
        var m = ScreenSpace.Flatten(SceneObject.WorldMatrix);
        var topLeft = ScreenSpace.LocalToScreen(m, r.X, r.Y + r.Height);
        var topRight = ScreenSpace.LocalToScreen(m, r.X + r.Width, r.Y + r.Height);
        var bottomRight = ScreenSpace.LocalToScreen(m, r.X + r.Width, r.Y);
        var bottomLeft = ScreenSpace.LocalToScreen(m, r.X, r.Y);
        if (DrawListBuilder.IsOffScreen(topLeft, topRight, bottomRight, bottomLeft))
        {
            return;
        }
        // Text grows with the object's vertical scale, so popping and shrinking numbers work by scaling.
        var scale = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        ref var item = ref list.Add();
        item.Kind = DrawKind.Text;
        item.Texture = Texture.WhitePixel;
        item.TopLeft = topLeft;
        item.TopRight = topRight;
        item.BottomRight = bottomRight;
        item.BottomLeft = bottomLeft;
        item.Color = color;
        // A string never changes; the number buffer is written again by the next number, possibly while this frame
        // is still being drawn, so the list keeps a copy of it.
        item.Text = _text != null ? text : list.KeepText(text.Span);
        item.FontSize = FontSize * scale;
        item.Align = Alignment;
        item.OutlineColor = OutlineColor;
        item.OutlineWidth = OutlineWidth * scale;
    }
}

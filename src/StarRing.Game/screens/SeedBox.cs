using System.Globalization;
using StarRing.Content;
using StarRing.Engine.Platform;
using StarRing.Engine.Scene;
using StarRing.Engine.UI;

namespace StarRing.Screens;

/// <summary>
/// The home view's seed box: digits typed on the keyboard (the keys "0" to "9", as any other key, so that a run's
/// record holds them and its replay types them again) make the seed of the battles started next; Backspace takes
/// the last one away, a click on the box empties it. Empty means a new random seed for every battle. A digit that
/// would make the number larger than a seed can be (2147483647) is not taken.
/// </summary>
public sealed class SeedBox : Component
{
    /// <summary>The keys the box listens to: the ten digits, then Backspace.</summary>
    public static readonly string[] Keys = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "Backspace"];

    public Label Text = null!;
    public Button Box = null!;

    /// <summary>The digits typed so far.</summary>
    public string Digits { get; private set; } = "";

    /// <summary>The seed the box holds, or null for a random one.</summary>
    public int? Seed => Parse(Digits, out var seed) ? seed : null;

    /// <summary>
    /// What a text in the box means: true with the seed for digits that make a seed (leading zeros allowed),
    /// true with null for nothing (a random seed), false for anything else (a sign, a space, a number too large).
    /// </summary>
    public static bool Parse(string text, out int? seed)
    {
        seed = null;
        if (text.Length == 0)
        {
            return true;
        }
        foreach (var c in text)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }
        seed = value;
        return true;
    }

    /// <summary>Types a digit, or with '\b' takes the last one away.</summary>
    public void Type(char c)
    {
        if (c == '\b')
        {
            Digits = Digits.Length > 0 ? Digits[..^1] : "";
        }
        else
        {
            // A leading zero adds nothing to the number; the box shows the seed as it will be read.
            var next = Digits == "0" ? c.ToString() : Digits + c;
            if (Parse(next, out var seed) && seed != null)
            {
                Digits = next;
            }
        }
        Show();
    }

    public void Clear()
    {
        Digits = "";
        Show();
    }

    protected override void FirstTick() => Show();

    protected override void Frame()
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            if (Input.WasPressed(Keys[i]))
            {
                Type(i < 10 ? (char)('0' + i) : '\b');
            }
        }
    }

    private void Show()
    {
        Text.Text = Digits.Length == 0 ? "种子  随机（键入数字）" : "种子  " + Digits;
        Text.Color = Digits.Length == 0 ? UiKit.TextDim : UiKit.Text;
    }
}

using System.Globalization;

namespace StarRing.Frame.Util;

/// <summary>
/// Names made of a prefix, a count and a suffix, such as "Enemy12(Clone)", built a block at a time and kept. The
/// battle names every enemy, dart and damage number after a count that keeps rising, several times a frame in a
/// crowd; counts restart with each battle, so the same names come back and are made only once per game.
/// </summary>
public sealed class NumberedNames(string prefix, string suffix)
{
    /// <summary>Names made at once when a count first needs one of its block.</summary>
    public const int BlockSize = 1024;

    /// <summary>Counts from 0 up to this many blocks are kept; others are built each time.</summary>
    public const int MaxBlocks = 256;

    private readonly string[]?[] _blocks = new string[MaxBlocks][];

    public string this[int number]
    {
        get
        {
            var block = number / BlockSize;
            if (number < 0 || block >= MaxBlocks)
            {
                return Build(number);
            }
            var names = _blocks[block] ??= MakeBlock(block);
            return names[number % BlockSize];
        }
    }

    private string[] MakeBlock(int block)
    {
        var names = new string[BlockSize];
        for (var i = 0; i < BlockSize; i++)
        {
            names[i] = Build((block * BlockSize) + i);
        }
        return names;
    }

    private string Build(int number) => prefix + number.ToString(CultureInfo.InvariantCulture) + suffix;
}

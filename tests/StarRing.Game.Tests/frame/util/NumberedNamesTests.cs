/*
 * Checks that NumberedNames joins prefix, number and suffix for numbers inside and outside its
 * kept range, and hands back the same string instance only inside it.
 */
using StarRing.Frame.Util;

namespace StarRing.Game.Tests.Frame.Util;

public sealed class NumberedNamesTests
{
    [Theory]
    [InlineData(0, "Enemy0(Clone)")]
    [InlineData(1023, "Enemy1023(Clone)")]
    [InlineData(1024, "Enemy1024(Clone)")]
    [InlineData(NumberedNames.BlockSize * NumberedNames.MaxBlocks, "Enemy262144(Clone)")]
    [InlineData(-3, "Enemy-3(Clone)")]
    public void Every_count_gets_its_name_and_kept_ones_are_made_once(int number, string expected)
    {
        var names = new NumberedNames("Enemy", "(Clone)");

        Assert.Equal(expected, names[number]);
        // Kept numbers run from 0 to 262143, so 262144 and -3 get a correct name but a new string
        // per read.
        var kept = number >= 0 && number < NumberedNames.BlockSize * NumberedNames.MaxBlocks;
        Assert.Equal(kept, ReferenceEquals(names[number], names[number]));
    }
}

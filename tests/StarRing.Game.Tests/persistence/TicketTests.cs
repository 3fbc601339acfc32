/*
 * Checks the file that Common's ExistsLocalFile writes: its folder, its deciphered content, and
 * that a second call leaves it alone. The tests replace or depend on static state such as
 * Common.Clock, hence the GameStatics.ResetAll calls around them.
 */
using System.Reflection;
using StarRing.Frame;
using StarRing.Frame.Util;
using StarRing.Persistence;

namespace StarRing.Game.Tests.Persistence;

public sealed class TicketTests : SaveFolderTest
{
    /// <summary>
    /// The method is private and found by name, so renaming it breaks these tests at run time, not
    /// at compile time.
    /// </summary>
    private static readonly MethodInfo s_existsLocalFile =
        typeof(Common).GetMethod("ExistsLocalFile", BindingFlags.NonPublic | BindingFlags.Static)!;

    [Fact]
    public void The_ticket_holds_the_enciphered_month_day_hour_and_five_digits_and_is_written_once()
    {
        GameStatics.ResetAll();
        try
        {
            Common.Clock = () => new DateTime(2026, 3, 3, 9, 41, 0, DateTimeKind.Local);
            s_existsLocalFile.Invoke(null, ["TicKet", ""]);
            var first = File.ReadAllBytes(PathOf("TicKet"));

            // A later clock would change the leading digits, so identical bytes prove nothing was
            // rewritten.
            Common.Clock = () => new DateTime(2026, 12, 31, 23, 59, 0, DateTimeKind.Local);
            s_existsLocalFile.Invoke(null, ["TicKet", ""]);

            var stored = System.Text.Encoding.UTF8.GetString(first);
            // Eleven plain characters pad to 16 bytes in DES's 8-byte blocks, which Base64 turns
            // into 24 characters ending in "==".
            Assert.Equal(24, first.Length);
            Assert.EndsWith("==", stored, StringComparison.Ordinal);
            var plain = GameHelper.DesDecrypt(stored)!;
            Assert.Matches("^030309[1-9][0-9]{4}$", plain);
            Assert.Equal(first, File.ReadAllBytes(PathOf("TicKet")));
        }
        finally
        {
            GameStatics.ResetAll();
        }
    }

    [Fact]
    public void A_ticket_in_a_folder_lands_there()
    {
        GameStatics.ResetAll();
        s_existsLocalFile.Invoke(null, ["TicKet", "Stamps"]);

        var stored = File.ReadAllText(Path.Combine(DataDir, "Stamps", "TicKet.txt"));
        Assert.Matches("^[0-9]{6}[1-9][0-9]{4}$", GameHelper.DesDecrypt(stored)!);
        GameStatics.ResetAll();
    }
}

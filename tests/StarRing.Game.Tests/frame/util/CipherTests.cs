/*
 * Checks the text cipher, which applies DES in CBC mode with PKCS7 padding to UTF-8 bytes and
 * writes the result as base64. The constructor puts a key and an IV into the static build
 * settings, from which the cipher takes them, and Dispose resets the statics after each test.
 * Tests that need other settings reset first and then set their own, or rely on those present
 * after the reset.
 */
using System.Security.Cryptography;
using StarRing.Frame;
using StarRing.Frame.Util;

namespace StarRing.Game.Tests.Frame.Util;

public sealed class CipherTests : FrameTest, IDisposable
{
    // A pair of the tests' own, with ciphertexts taken from an independent DES-CBC implementation.
    private const string Key = "Tst8Key!";
    /// <summary>
    /// DES works with an eight-byte key and eight-byte blocks, so the key and the IV must each be
    /// eight bytes long.
    /// </summary>
    private const string Iv = "iv#12345";

    public CipherTests()
    {
        BuildSettings.Set("des.key", Key);
        BuildSettings.Set("des.iv", Iv);
    }

    [Theory]
    [InlineData("", "Nghqf3VCt9w=")]
    [InlineData("金币", "4I/24Pzwn0g=")]
    [InlineData("12345678", "FKM7LkvvDPoh6mRbZQoF/k==")]
    public void Texts_encipher_to_the_des_cbc_pkcs7_base64_of_their_utf8_and_back(string plain, string expected)
    {
        Assert.Equal(expected, GameHelper.DesEncrypt(plain));
        Assert.Equal(plain, GameHelper.DesDecrypt(expected));
    }

    /// <summary>
    /// Padding always adds at least one byte, so 7 bytes fill one block but 8 need two. The six
    /// Chinese characters take 18 bytes in UTF-8, padded to 24, which makes 32 base64 characters.
    /// </summary>
    [Theory]
    [InlineData("", 12)]
    [InlineData("1234567", 12)]
    [InlineData("12345678", 24)]
    [InlineData("金币金币金币", 32)]
    public void The_length_follows_the_padded_block_count(string plain, int length)
    {
        var secret = GameHelper.DesEncrypt(plain);

        Assert.Equal(length, secret.Length);
        Assert.Equal(plain, GameHelper.DesDecrypt(secret));
    }

    /// <summary>
    /// Missing text, a character outside the alphabet and a length that is no multiple of four all
    /// give null, not an exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not*base64")]
    [InlineData("abc")]
    public void No_text_or_text_outside_base64_deciphers_to_none(string? text) => Assert.Null(GameHelper.DesDecrypt(text));

    [Fact]
    public void Escaped_slashes_and_hashes_read_as_themselves()
    {
        // This plain text is chosen because its ciphertext contains a slash; without one, the
        // replacements below would change nothing.
        var secret = GameHelper.DesEncrypt("12345678");

        Assert.Equal("12345678", GameHelper.DesDecrypt(secret.Replace("/", "_%_", StringComparison.Ordinal)));
        Assert.Null(GameHelper.DesDecrypt(secret.Replace("/", "-%-", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_changed_character_in_the_last_block_never_gives_back_the_text()
    {
        // Ten bytes pad to 16, which is two blocks or 22 base64 characters and two padding signs.
        // The character at index 10 is left out because it holds bits of both blocks.
        const string plain = "0303091234";
        var secret = GameHelper.DesEncrypt(plain);
        var original = Convert.FromBase64String(secret);
        var tested = 0;
        // Characters 11 to 21 carry the bits of the second (last) 8-byte block.
        for (var i = 11; i <= 21; i++)
        {
            foreach (var c in "AQgw+/")
            {
                var damaged = secret[..i] + c + secret[(i + 1)..];
                // Some replacements decode to the same bytes and damage nothing. At index 21 only
                // the top two bits count, so w, + and / are equal there.
                if (Convert.FromBase64String(damaged).AsSpan().SequenceEqual(original))
                {
                    continue;
                }
                tested++;
                try
                {
                    Assert.NotEqual(plain, GameHelper.DesDecrypt(damaged));
                }
                catch (CryptographicException)
                {
                    // Refused padding is the usual outcome.
                }
            }
        }
        // At most 11 × 6 = 66 replacements are tried; the bound makes sure that the loop did not
        // skip most of them.
        Assert.True(tested > 40);
    }

    [Theory]
    [InlineData("des.key", "short")]
    [InlineData("des.iv", "much too long")]
    [InlineData("des.key", "")]
    [InlineData("des.iv", "金币金")]
    public void A_setting_that_is_not_eight_bytes_stops_the_cipher_without_showing_its_value(string setting, string value)
    {
        // The reset drops the constructor's pair. The other setting then gets a valid value, so
        // only the one under test can cause the exception.
        GameStatics.ResetAll();
        BuildSettings.Set(setting == "des.key" ? "des.iv" : "des.key", "8bytes!!");
        BuildSettings.Set(setting, value);

        var e = Assert.Throws<InvalidOperationException>(() => GameHelper.DesEncrypt("x"));

        Assert.Contains(setting, e.Message, StringComparison.Ordinal);
        // Any message contains the empty string, so the check below would fail for an empty value.
        if (value.Length > 0)
        {
            Assert.DoesNotContain(value, e.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void The_shipped_settings_hold_a_usable_pair()
    {
        // After the reset the tests' own pair no longer applies, and the round trip has to work
        // with the settings the game comes with.
        GameStatics.ResetAll();

        Assert.Equal("金币", GameHelper.DesDecrypt(GameHelper.DesEncrypt("金币")));
    }

    public void Dispose() => GameStatics.ResetAll();
}

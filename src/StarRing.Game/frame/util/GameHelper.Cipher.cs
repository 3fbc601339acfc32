using System.Security.Cryptography;
using System.Text;

namespace StarRing.Frame.Util;

// The short-text cipher: DES in CBC mode with PKCS #7 padding over UTF-8, carried as Base64. DES is long broken and
// nothing new should pick it. It stays here, and only here, because texts enciphered by other builds of the game (the
// ticket file among them) must still read back, and those builds used DES with this key and initialisation vector.
// The pair comes from the build settings ("des.key", "des.iv"), never from code.
public static partial class GameHelper
{
    private const string KeySetting = "des.key";
    private const string IvSetting = "des.iv";

    /// <summary>The cipher key: the 8 bytes of the "des.key" build setting, read at first use.</summary>
    private static byte[] _KEY => CipherPair.Current.Key;

    /// <summary>The initialisation vector: the 8 bytes of the "des.iv" build setting, read at first use.</summary>
    private static byte[] _IV => CipherPair.Current.Iv;

    /// <summary>The Base64 text of <paramref name="normalTxt"/> enciphered: 4 × ceil(n / 3) characters, n being its
    /// UTF-8 length raised to the next multiple of 8 (a whole extra block when it already is one).</summary>
    /// <exception cref="InvalidOperationException">The build's key or initialisation vector is not 8 bytes.</exception>
    public static string DesEncrypt(string normalTxt)
    {
        using var des = NewDes();
        var cipher = des.EncryptCbc(new UTF8Encoding(false).GetBytes(normalTxt), _IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// The plain text of an enciphered text, in which "_%_" may stand for "/" and "-%-" for "#" (how such texts were
    /// escaped where those characters could not travel). Null for no text or text that is not Base64.
    /// </summary>
    /// <exception cref="CryptographicException">The text is Base64 but not a ciphertext of this key (wrong length,
    /// other key, damaged).</exception>
    /// <exception cref="InvalidOperationException">The build's key or initialisation vector is not 8 bytes.</exception>
    public static string? DesDecrypt(string? securityTxt)
    {
        if (string.IsNullOrEmpty(securityTxt))
        {
            return null;
        }
        var base64 = securityTxt.Replace("_%_", "/", StringComparison.Ordinal).Replace("-%-", "#", StringComparison.Ordinal);
        var cipher = new byte[base64.Length * 3 / 4];
        if (!Convert.TryFromBase64String(base64, cipher, out var length))
        {
            return null;
        }
        using var des = NewDes();
        var plain = des.DecryptCbc(cipher.AsSpan(0, length), _IV, PaddingMode.PKCS7);
        // A byte-order mark at the front, from a build that wrote one, picks its encoding and is dropped.
        using var reader = new StreamReader(new MemoryStream(plain), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static DES NewDes()
    {
        var des = DES.Create();
        des.Key = _KEY;
        return des;
    }

    /// <summary>The key and initialisation vector, read from the build settings once per fresh game.</summary>
    internal sealed class CipherPair
    {
        private static CipherPair? s_current;

        internal static void Reset() => s_current = null;

        private CipherPair(byte[] key, byte[] iv)
        {
            Key = key;
            Iv = iv;
        }

        public byte[] Key { get; }

        public byte[] Iv { get; }

        public static CipherPair Current => s_current ??= new CipherPair(Read(KeySetting), Read(IvSetting));

        /// <summary>
        /// The setting's 8 bytes. Anything else stops the cipher with a message that names the setting and its
        /// length but never its value, which is a secret of the build.
        /// </summary>
        private static byte[] Read(string setting)
        {
            var text = BuildSettings.Get(setting);
            var bytes = text == null ? [] : Encoding.UTF8.GetBytes(text);
            if (bytes.Length != 8)
            {
                var found = text == null ? "it is missing" : $"it holds {bytes.Length} bytes";
                throw new InvalidOperationException(
                    $"The build setting \"{setting}\" must be exactly 8 bytes for the text cipher, but {found}. " +
                    $"Set it in {BuildSettings.FileName} or in {BuildSettings.EnvironmentName(setting)}.");
            }
            return bytes;
        }
    }
}

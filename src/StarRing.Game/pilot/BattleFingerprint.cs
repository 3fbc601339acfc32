using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using StarRing.Battle;
using StarRing.Engine.Scene;

namespace StarRing.Pilot;

/// <summary>
/// One hash of a whole game's state: every object's path, active flag and transform in the current scene, the
/// battle's score and level, and the three save files. Two runs with the same seed and inputs must give the
/// same fingerprint, in one process or in two.
/// </summary>
public static class BattleFingerprint
{
    // The store's account file is left out: its account id is new on every install, by design.
    private static readonly string[] s_saveFiles = ["Config", "MainStats", "Achievement"];

    public static string Of(string dataDir)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var values = new byte[(sizeof(float) * 10) + 1];
        Scene.Current.Visit(o =>
        {
            sha.AppendData(Encoding.UTF8.GetBytes(o.Path));
            var p = o.LocalPosition;
            var r = o.LocalRotation;
            var s = o.LocalScale;
            Span<float> numbers = [p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, s.X, s.Y, s.Z];
            for (var i = 0; i < numbers.Length; i++)
            {
                BinaryPrimitives.WriteSingleLittleEndian(values.AsSpan(i * 4), numbers[i]);
            }
            values[^1] = o.ActiveSelf ? (byte)1 : (byte)0;
            sha.AppendData(values);
        });

        var hud = FindHud();
        sha.AppendData(Encoding.UTF8.GetBytes(hud == null ? "no battle" : $"score {hud.ScoreText.Text} level {hud.GoldNun.Text}"));

        foreach (var name in s_saveFiles)
        {
            var file = Path.Combine(dataDir, name + ".txt");
            sha.AppendData(Encoding.UTF8.GetBytes(name));
            sha.AppendData(File.Exists(file) ? File.ReadAllBytes(file) : "missing"u8);
        }
        return Convert.ToHexString(sha.GetHashAndReset());
    }

    private static UIScript? FindHud()
    {
        foreach (var root in Scene.Current.Roots)
        {
            var hud = root.GetComponentInChildren<UIScript>(includeHidden: true);
            if (hud != null)
            {
                return hud;
            }
        }
        return null;
    }
}

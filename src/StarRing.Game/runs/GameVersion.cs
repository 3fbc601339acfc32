using System.Reflection;
using System.Security.Cryptography;
using StarRing.Engine;
using StarRing.Engine.Platform;

namespace StarRing.Runs;

/// <summary>
/// The version a run record is stamped with, and what a replay must match: the game's release number, then a hash
/// of everything that decides how a run plays out: the module ids of the engine, the game and the physics library
/// (deterministic builds give the same id to the same source, and a new one to any change of code), the font whose
/// metrics lay out text (and so the places buttons are hit), and the build settings (advert and store timings).
/// A change to docs or tests keeps the version; any change to code does not, even one that would replay the same,
/// since telling those apart is not possible from here.
/// </summary>
public static class GameVersion
{
    public static string Current { get; } = Compute();

    private static string Compute()
    {
        var game = typeof(GameVersion).Assembly;
        var release = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
        var plus = release.IndexOf('+');
        if (plus >= 0)
        {
            release = release[..plus];
        }
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var assembly in (Assembly[])[typeof(GameLoop).Assembly, game, typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly])
        {
            sha.AppendData(assembly.ManifestModule.ModuleVersionId.ToByteArray());
        }
        foreach (var file in (string[])[Path.Combine("fonts", "StarRing-Sans.ttf"), Path.Combine("config", "build.settings")])
        {
            var path = Path.Combine(Storage.AssetFolder, file);
            sha.AppendData(File.Exists(path) ? File.ReadAllBytes(path) : "missing"u8.ToArray());
        }
        return release + "+" + Convert.ToHexString(sha.GetHashAndReset())[..16].ToLowerInvariant();
    }
}

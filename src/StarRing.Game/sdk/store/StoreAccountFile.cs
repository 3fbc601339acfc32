using System.Globalization;
using System.Text.Json;
using StarRing.Persistence;

namespace StarRing.Sdk.Store;

/// <summary>
/// The store account of this player, kept as "StoreAccount" in the data folder: {"objectId":"…"} with the
/// account's object ID, 32 lower-case hex digits. It is made on the first login and read back on every later
/// one, so the store knows the player as the same account from run to run. A file that cannot be read is moved
/// aside like any other save, and the player gets a fresh account.
/// </summary>
internal static class StoreAccountFile
{
    public const string Name = "StoreAccount";

    private const string IdMember = "objectId";

    public static string LoadOrCreate()
    {
        var read = Common.ReadSaveFile(Name, "", logDataFolder: false);
        if (read.Path != null && read.Failure != null)
        {
            Common.Quarantine(read.Path, Name, "it could not be read: " + read.Failure);
        }
        else if (read.Path != null && read.Bytes is { Length: > 0 } bytes)
        {
            var id = ReadId(bytes, out var fault);
            if (id != null)
            {
                return id;
            }
            Common.Quarantine(read.Path, Name, fault!);
        }
        // The ID only has to be unique; it is no secret and not part of the game, so it does not come from the
        // game's seeded random source (two players with the same seed must still be two accounts).
        var fresh = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        Common.SaveTxtFile(Write(fresh), Name, "");
        return fresh;
    }

    // The ID is hex digits only, so it needs no escaping.
    private static string Write(string objectId) => $"{{\"{IdMember}\":\"{objectId}\"}}";

    private static string? ReadId(byte[] bytes, out string? fault)
    {
        var tokens = new List<SaveToken>();
        fault = SaveJson.Scan(bytes, tokens);
        if (fault != null)
        {
            return null;
        }
        // Only the writer's shape is trusted: the root object's "objectId" member holding an ID as it was made.
        var depth = 0;
        for (var i = 0; i < tokens.Count; i++)
        {
            switch (tokens[i].Kind)
            {
                case JsonTokenType.StartObject or JsonTokenType.StartArray:
                    depth++;
                    break;
                case JsonTokenType.EndObject or JsonTokenType.EndArray:
                    depth--;
                    break;
                case JsonTokenType.PropertyName when depth == 1 && tokens[i].Text == IdMember:
                    var value = tokens[i + 1];
                    if (value.Kind == JsonTokenType.String && IsId(value.Text))
                    {
                        return value.Text;
                    }
                    fault = "its account ID is not one the store gave";
                    return null;
            }
        }
        fault = "it holds no account ID";
        return null;
    }

    private static bool IsId(string text) =>
        text.Length == 32 && text.All(c => c is (>= '0' and <= '9') or (>= 'a' and <= 'f'));
}

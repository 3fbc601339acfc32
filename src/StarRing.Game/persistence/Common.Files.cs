using System.Buffers;
using System.Globalization;
using System.Text;
using StarRing.Engine.Platform;
using StarRing.Frame;

namespace StarRing.Persistence;

/// <summary>
/// The game's file store and its helpers. A save file is named by a name and a folder: it lives at the data folder,
/// then the folder when there is one, then the name plus ".txt". Nothing here throws to the game: a save that cannot
/// be written is logged and the game goes on, and a file that cannot be read is moved aside and read as missing.
/// </summary>
public static partial class Common
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // A name is one plain path segment: it can neither climb out of the data folder nor reach a drive or stream.
    private static readonly SearchValues<char> s_nameBreakers = SearchValues.Create(
        "/\\:\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    // The data folder whose failed write was last logged, so a read-only or full disk is reported once and not on
    // every toggle; cleared by the next write that succeeds.
    private static string? s_failingFolder;

    static Common() => GameStatics.OnReset(() => Clock = LocalNow);

    /// <summary>The local time the ticket is stamped with; tests set their own.</summary>
    internal static Func<DateTime> Clock { get; set; } = LocalNow;

    private static DateTime LocalNow() => DateTime.Now;

    /// <summary>The whole text of the file, or "" when it does not exist or cannot be read.</summary>
    public static string GetTxtFileToStr(string Name, string Folder)
    {
        var read = ReadSaveFile(Name, Folder, logDataFolder: true);
        return read.Bytes == null ? "" : s_utf8.GetString(read.Bytes);
    }

    /// <summary>
    /// Replaces the file's content with <paramref name="json"/> (UTF-8, no byte-order mark). The text goes to a
    /// temporary file beside it, reaches the disk, and is then renamed over the old file, so a crash at any moment
    /// leaves the old save or the new one, never a torn one.
    /// </summary>
    public static void SaveTxtFile(string json, string Name, string Folder)
    {
        var path = ComposePath(Name, Folder);
        if (path == null)
        {
            return;
        }
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(s_utf8.GetBytes(json));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            s_failingFolder = null;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            TryDelete(temp);
            var folder = Storage.DataFolder;
            if (s_failingFolder != folder)
            {
                s_failingFolder = folder;
                Log.Error($"Cannot save {Name}.txt ({e.Message}); the game goes on, unsaved until a save succeeds");
            }
        }
    }

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteTxtFile(string Name, string Folder)
    {
        var path = ComposePath(Name, Folder);
        if (path == null)
        {
            return;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot delete {Name}.txt ({e.Message})");
        }
    }

    /// <summary>
    /// Start-up hook of the store. The files the game needs are created by their first reader, so there is nothing
    /// to copy at start-up.
    /// </summary>
    public static void ReadStreamingAssetsToNewPath()
    {
    }

    /// <summary>Seeds the file from the asset folder when the data folder lacks it.</summary>
    private static void ExistsLocalFile(string path, string Folder)
    {
        var target = ComposePath(path, Folder);
        if (target != null && !File.Exists(target))
        {
            ReturnPath(path, Folder);
        }
    }

    /// <summary>
    /// Copies the asset at the same relative path into the data folder; for the ticket, writes a new one instead.
    /// </summary>
    private static void ReturnPath(string path, string Folder)
    {
        if (ComposePath(path, Folder) == null)
        {
            return;
        }
        if (path == "TicKet")
        {
            WriteTicket(path, Folder);
            return;
        }
        var relative = (string.IsNullOrEmpty(Folder) ? "" : Folder + "/") + path + ".txt";
        var request = Storage.FetchAsset(relative);
        if (!request.Succeeded)
        {
            Log.Warning($"Cannot seed {relative} from the assets ({request.Error})");
            return;
        }
        SaveTxtFile(request.Text, path, Folder);
    }

    /// <summary>
    /// The ticket: the local month, day and hour ("MMddHH") and five random digits, enciphered, as the file's whole
    /// content.
    /// </summary>
    private static void WriteTicket(string path, string Folder)
    {
        var stamp = Clock().ToString("MMddHH", CultureInfo.InvariantCulture);
        var plain = string.Format(CultureInfo.InvariantCulture, "{0}{1}", stamp, Rng.Range(10000, 100000));
        SaveTxtFile(GameHelper.DesEncrypt(plain), path, Folder);
    }

    /// <summary>
    /// Reads a save file's bytes. Missing gives no bytes and no failure; a file that exists but cannot be read gives
    /// the failure, which the readers treat like unreadable content.
    /// </summary>
    internal static SaveRead ReadSaveFile(string Name, string Folder, bool logDataFolder)
    {
        if (logDataFolder)
        {
            Log.Info(Storage.DataFolder + "/");
        }
        var path = ComposePath(Name, Folder);
        if (path == null)
        {
            return default;
        }
        try
        {
            if (!string.IsNullOrEmpty(Folder))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }
            return File.Exists(path) ? new SaveRead(path, File.ReadAllBytes(path), null) : new SaveRead(path, null, null);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            Log.Error($"Cannot read {Name}.txt ({e.Message})");
            return new SaveRead(path, null, e.Message);
        }
    }

    /// <summary>
    /// Moves an unreadable save aside as NAME.corrupt-TIMESTAMP.txt beside it, so the player's data is kept for a
    /// look by hand while the game starts again from the defaults. An earlier corrupt file is never replaced.
    /// </summary>
    internal static void Quarantine(string path, string Name, string reason)
    {
        var folder = Path.GetDirectoryName(path)!;
        // Wall-clock time only names the file for a person; the game never reads it back.
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n <= 1000; n++)
        {
            var aside = $"{Name}.corrupt-{stamp}{(n == 1 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture))}.txt";
            var target = Path.Combine(folder, aside);
            if (File.Exists(target) || Directory.Exists(target))
            {
                continue;
            }
            try
            {
                File.Move(path, target, overwrite: false);
                Log.Warning($"{Name}.txt cannot be read: {reason}. Moved aside as {aside}; the defaults are used");
                return;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another file took the name between the look and the move: try the next one.
            }
            catch (Exception e) when (IsFileSystemFailure(e))
            {
                Log.Warning($"{Name}.txt cannot be read: {reason}. It could not be moved aside ({e.Message}); the defaults are used");
                return;
            }
        }
        Log.Warning($"{Name}.txt cannot be read: {reason}. No free name to move it aside; the defaults are used");
    }

    /// <summary>The file's full path, or null (logged) for a name that would leave the data folder.</summary>
    private static string? ComposePath(string Name, string Folder)
    {
        var folderIsPlain = string.IsNullOrEmpty(Folder) || Folder.Split('/').All(IsPlainSegment);
        if (!IsPlainSegment(Name) || !folderIsPlain)
        {
            Log.Error($"Refused the save file \"{Name}\" in \"{Folder}\": save files stay inside the data folder");
            return null;
        }
        var folder = string.IsNullOrEmpty(Folder) ? Storage.DataFolder : Storage.DataFolder + "/" + Folder;
        return folder + "/" + Name + ".txt";
    }

    private static bool IsPlainSegment(string? segment) =>
        !string.IsNullOrEmpty(segment) && segment != "." && segment != ".." &&
        segment.AsSpan().IndexOfAny(s_nameBreakers) < 0;

    private static bool IsFileSystemFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or System.Security.SecurityException;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            // Left behind, it is overwritten by the next save of the same file.
        }
    }

    /// <summary>What reading a save file found: its path (null for a refused name), its bytes, or why it failed.</summary>
    internal readonly record struct SaveRead(string? Path, byte[]? Bytes, string? Failure);
}

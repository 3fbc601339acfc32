using System.Buffers;
using System.Globalization;
using System.Text;
using StarRing.Engine.Platform;
using StarRing.Frame;
using StarRing.Frame.Util;

namespace StarRing.Persistence;

/// <summary>
/// The game's file store and its helpers. A save file is named by a name and a folder: it lives at the data folder,
/// then the folder when there is one, then the name plus ".txt". Nothing here throws to the game: a save that cannot
/// be written is logged, kept and written again later while the game goes on, and a file that cannot be read (or is
/// no regular file of a save's size) is moved aside and read as missing.
/// </summary>
public static partial class Common
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    // A name is one plain path segment: it can neither climb out of the data folder nor reach a drive or stream.
    private static readonly SearchValues<char> s_nameBreakers = SearchValues.Create(
        "/\\:\0\u0001\u0002\u0003\u0004\u0005\u0006\u0007\b\t\n\u000b\f\r\u000e\u000f" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001a\u001b\u001c\u001d\u001e\u001f");

    // The saves that could not be written yet, by path, each with the latest content the game gave it. They are
    // written again by the next save that succeeds, by the periodic retry and before any read of the same file,
    // and a read meanwhile sees the pending content: what the screen acknowledged is never lost while the game runs.
    private static readonly OrderedDictionary<string, PendingSave> s_pending = new(StringComparer.Ordinal);

    // The paths whose failure is already in the log: each file's failure is logged once, and again only after a
    // save of it succeeded in between, so a full disk reports every file without a line per toggle.
    private static readonly HashSet<string> s_failing = new(StringComparer.Ordinal);

    internal static void Reset()
    {
        Clock = LocalNow;
        WriteContent = WriteAndFlush;
        s_pending.Clear();
        s_failing.Clear();
    }

    /// <summary>The local time the ticket is stamped with; tests set their own.</summary>
    internal static Func<DateTime> Clock { get; set; } = LocalNow;

    /// <summary>
    /// Puts a save's bytes into its fresh temporary file and forces them to the disk; tests put a failing disk here.
    /// </summary>
    internal static Action<FileStream, byte[]> WriteContent { get; set; } = WriteAndFlush;

    /// <summary>Whether some save could not be written yet and waits for a retry.</summary>
    public static bool SavesPending => s_pending.Count > 0;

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
    /// leaves the old save or the new one, never a torn one. A save that cannot be written is kept and written
    /// again later (see <see cref="RetryPendingSaves"/>).
    /// </summary>
    public static void SaveTxtFile(string json, string Name, string Folder)
    {
        var path = ComposePath(Name, Folder);
        if (path == null)
        {
            return;
        }
        var save = new PendingSave(Name, s_utf8.GetBytes(json));
        if (TryWrite(path, save))
        {
            s_pending.Remove(path);
            RetryPendingSaves();
        }
        else
        {
            s_pending[path] = save;
        }
    }

    /// <summary>Writes again every save that failed before; those that fail again stay pending.</summary>
    public static void RetryPendingSaves()
    {
        for (var i = s_pending.Count - 1; i >= 0; i--)
        {
            var (path, save) = s_pending.GetAt(i);
            if (TryWrite(path, save))
            {
                s_pending.RemoveAt(i);
            }
        }
    }

    /// <summary>
    /// One atomic write. The temporary file is created afresh and never through a link, so nothing planted at its
    /// name can send the save elsewhere; whatever stands at the temporary name or, as a folder, at the save's own
    /// name is moved out of the way first.
    /// </summary>
    private static bool TryWrite(string path, PendingSave save)
    {
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            ClearTheWay(temp, save.Name);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                WriteContent(stream, save.Content);
            }
            if (Directory.Exists(path) && !IsLink(path))
            {
                Quarantine(path, save.Name, "it is a folder");
            }
            File.Move(temp, path, overwrite: true);
            if (s_failing.Remove(path))
            {
                Log.Info($"{save.Name}.txt is saved again");
            }
            return true;
        }
        catch (Exception e) when (IsFileSystemFailure(e))
        {
            TryDelete(temp);
            if (s_failing.Add(path))
            {
                Log.Error($"Cannot save {save.Name}.txt ({e.Message}); the game goes on and saves it again later");
            }
            return false;
        }
    }

    private static void WriteAndFlush(FileStream stream, byte[] content)
    {
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }

    // A left-over temporary file or a planted link is only in the way and goes; a folder may hold something of the
    // player's and is moved aside like an unreadable save.
    private static void ClearTheWay(string temp, string Name)
    {
        if (Directory.Exists(temp) && !IsLink(temp))
        {
            Quarantine(temp, Name, "a folder stands where its temporary file goes");
        }
        else if (File.Exists(temp) || IsLink(temp))
        {
            File.Delete(temp);
        }
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>Deletes the file when it exists.</summary>
    public static void DeleteTxtFile(string Name, string Folder)
    {
        var path = ComposePath(Name, Folder);
        if (path == null)
        {
            return;
        }
        s_pending.Remove(path);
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
    /// Reads a save file's bytes. Missing gives no bytes and no failure; anything that cannot be read as a save (not
    /// a regular file, too large, refused by the system) gives the failure, which the readers treat like unreadable
    /// content. A save still waiting to be written reads as its pending content. A leading UTF-8 byte-order mark,
    /// which editors may add, is the encoding's marker and not part of the text, so it is dropped.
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
        if (s_pending.Count > 0)
        {
            RetryPendingSaves();
            if (s_pending.TryGetValue(path, out var pending))
            {
                return new SaveRead(path, pending.Content, null);
            }
        }
        try
        {
            if (!string.IsNullOrEmpty(Folder))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            }
            var (bytes, failure) = SaveFileReader.Read(path);
            if (failure != null)
            {
                return new SaveRead(path, null, failure);
            }
            if (bytes != null && bytes.AsSpan().StartsWith("\uFEFF"u8))
            {
                bytes = bytes[3..];
            }
            return new SaveRead(path, bytes, null);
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
                if (Directory.Exists(path) && !IsLink(path))
                {
                    Directory.Move(path, target);
                }
                else
                {
                    File.Move(path, target, overwrite: false);
                }
                Log.Warning($"{Name}.txt cannot be read: {reason}. Moved aside as {aside}; the defaults are used");
                return;
            }
            catch (IOException) when (File.Exists(target) || Directory.Exists(target))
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
            // Left behind, it is cleared away by the next save of the same file.
        }
    }

    /// <summary>A save's file name for the log and the bytes it should hold.</summary>
    private readonly record struct PendingSave(string Name, byte[] Content);

    /// <summary>What reading a save file found: its path (null for a refused name), its bytes, or why it failed.</summary>
    internal readonly record struct SaveRead(string? Path, byte[]? Bytes, string? Failure);
}

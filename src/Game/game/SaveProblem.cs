#nullable enable

using Engine.Diagnostics;
using Engine.Platform;
using Game.Vocabulary;

namespace Game.Logic;

// Why this run does not save, as the player is told it. None: saving works.
public enum ESaveProblem
{
    None,
    // Another running copy of the game holds the save.
    SecondCopy,
    // The data folder (or the file system it is on) cannot be written.
    ReadOnlyFolder,
    // The disk holding the data folder is full.
    DiskFull,
    // A folder stands where the save, its lock or its temporary file must go.
    PathBlocked,
    // The save could not be loaded, so writing could overwrite it.
    NotLoaded,
    // Any other failure to write.
    WriteFailed,
}

public static class SaveProblems
{
    private const int ENOSPC = 28, EDQUOT = 122, EROFS = 30, EWOULDBLOCK = 11, EAGAIN_BSD = 35;
    private const int WIN_DISK_FULL = unchecked((int)0x80070070), WIN_HANDLE_DISK_FULL = unchecked((int)0x80070027);
    private const int WIN_SHARING = unchecked((int)0x80070020), WIN_LOCK = unchecked((int)0x80070021);
    private const int WIN_WRITE_PROTECT = unchecked((int)0x80070013);

    // What an exception from opening or writing one of the save's paths means for the player.
    public static ESaveProblem Classify(Exception e, string? path, bool takingLock = false)
    {
        if (path != null && Directory.Exists(path)) return ESaveProblem.PathBlocked;
        if (e is UnauthorizedAccessException) return ESaveProblem.ReadOnlyFolder;
        if (e is DirectoryNotFoundException) return ESaveProblem.ReadOnlyFolder;
        if (e is IOException)
        {
            int code = e.HResult;
            if (code is ENOSPC or EDQUOT or WIN_DISK_FULL or WIN_HANDLE_DISK_FULL) return ESaveProblem.DiskFull;
            if (code is EROFS or WIN_WRITE_PROTECT) return ESaveProblem.ReadOnlyFolder;
            if (takingLock && code is EWOULDBLOCK or EAGAIN_BSD or WIN_SHARING or WIN_LOCK) return ESaveProblem.SecondCopy;
        }
        return ESaveProblem.WriteFailed;
    }

    // The reason in the log's words (the screen uses the localised texts).
    public static string Describe(ESaveProblem problem) => problem switch
    {
        ESaveProblem.None => "saving works",
        ESaveProblem.SecondCopy => "another copy of the game is running",
        ESaveProblem.ReadOnlyFolder => "the data folder cannot be written",
        ESaveProblem.DiskFull => "the disk is full",
        ESaveProblem.PathBlocked => "a folder stands where a save file must go",
        ESaveProblem.NotLoaded => "the save could not be loaded",
        _ => "the save file cannot be written",
    };

    // The text id of the reason shown in the game.
    public static string TextId(ESaveProblem problem) => problem switch
    {
        ESaveProblem.SecondCopy => TextTempateIds.UI_SAVE_OFF_SECOND_COPY,
        ESaveProblem.ReadOnlyFolder => TextTempateIds.UI_SAVE_OFF_READ_ONLY,
        ESaveProblem.DiskFull => TextTempateIds.UI_SAVE_OFF_DISK_FULL,
        ESaveProblem.PathBlocked => TextTempateIds.UI_SAVE_OFF_PATH_BLOCKED,
        ESaveProblem.NotLoaded => TextTempateIds.UI_SAVE_OFF_NOT_LOADED,
        _ => TextTempateIds.UI_SAVE_OFF_WRITE_FAILED,
    };
}

// The hold on a data folder's lock file, one per process: the executable takes it before its log
// starts (only the holder rotates the logs), and the first save store that asks adopts that hold.
// Another store in the same process is refused, as another process would be.
public static class SaveLock
{
    private static readonly object s_gate = new();
    private static FileStream? s_held;
    private static string? s_path;
    private static object? s_owner;
    // What went wrong while taking the hold, given again to the store that adopts it.
    private static ESaveProblem s_problem;
    private static string? s_reason;

    public static bool IsHeld(string path, object? owner = null)
    {
        lock (s_gate) return s_held != null && s_path == Full(path) && (owner == null || s_owner == owner);
    }

    // Takes the lock file without sharing; true when held (also when it already was). The process id
    // written into it only helps a person; failing to write it does not give up the hold, but the
    // problem is still given (the disk is full, so saving will fail too).
    public static bool TryTake(string path, out ESaveProblem problem, out string reason) =>
        TryTake(path, null, out problem, out reason!);

    public static bool TryTake(string path, object? owner, out ESaveProblem problem, out string? reason)
    {
        problem = ESaveProblem.None;
        reason = null;
        string full = Full(path);
        lock (s_gate)
        {
            if (s_held != null && s_path == full)
            {
                if (s_owner == null || s_owner == owner)
                {
                    s_owner ??= owner;
                    problem = s_problem;
                    reason = s_reason!;
                    return true;
                }
                problem = ESaveProblem.SecondCopy;
                reason = "the lock is already held";
                return false;
            }
            // A named pipe or a device in the lock's place is never opened: it would hold nothing
            // and cannot be truncated. The run goes on without saving, and says why.
            var kind = SafeFile.KindOf(full);
            if (kind is not (FileKind.Missing or FileKind.Regular or FileKind.Folder))
            {
                problem = ESaveProblem.WriteFailed;
                reason = $"\"{full}\" is {SafeFile.Describe(kind)}, not a regular file";
                return false;
            }
            FileStream? stream = null;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
                // The lock is emptied when taken: a link to somebody's file in its place is removed
                // first, so that file is never emptied through it.
                if (kind == FileKind.Regular && new FileInfo(full).LinkTarget != null) File.Delete(full);
                stream = new FileStream(full, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = SaveProblems.Classify(e, full, takingLock: true);
                reason = e.Message;
                return false;
            }
            try
            {
                stream.SetLength(0);
                byte[] pid = SaveJson.ToBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                stream.Write(pid, 0, pid.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Held all the same; the problem (a full disk, most likely) is told to the caller.
                problem = SaveProblems.Classify(e, null);
                reason = e.Message;
                Log.Warning($"Could not write the process id into {full}: {e.Message}. The lock is held all the same.");
            }
            if (s_held != null) Close(s_held);
            s_held = stream;
            s_path = full;
            s_owner = owner;
            s_problem = problem;
            s_reason = reason;
            return true;
        }
    }

    // Lets go of the hold; with an owner, only that owner's hold.
    public static void Release(string? path = null, object? owner = null)
    {
        lock (s_gate)
        {
            if (s_held == null || (path != null && s_path != Full(path))) return;
            if (owner != null && s_owner != owner) return;
            Close(s_held);
            s_held = null;
            s_path = null;
            s_owner = null;
            s_problem = ESaveProblem.None;
            s_reason = null;
        }
    }

    private static void Close(FileStream stream)
    {
        // Unbuffered, so closing has nothing left to write; a failing close must not throw.
        try { stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static string Full(string path) => System.IO.Path.GetFullPath(path);
}

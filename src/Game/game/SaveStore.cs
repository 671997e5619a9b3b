#nullable enable

using System.Globalization;
using Engine.Diagnostics;
using Engine.Platform;
using Game.Vocabulary;

namespace Game.Logic;

// The save file on disk: atomic replacement with one backup, a lock against a second running copy,
// and recovery from files that cannot be read. Damaged files are set aside, never deleted.
public sealed class SaveStore : IDisposable
{
    public enum WriteResult { Written, Unchanged, Failed, ReadOnly }

    public readonly struct ReadResult
    {
        public ReadResult(GameSaveData? data, string? text, string? source, bool anyFileFound)
        {
            Data = data;
            Text = text;
            Source = source;
            AnyFileFound = anyFileFound;
        }

        public GameSaveData? Data { get; }
        // The text the record was read from.
        public string? Text { get; }
        // The file it came from, or null.
        public string? Source { get; }
        // Some save file was there, readable or not.
        public bool AnyFileFound { get; }
    }

    public const string LOCK_FILE_NAME = "SaveFile.lock";

    // The largest save file read. A save is tens of kilobytes; one holding a downloaded cloud save
    // (at most the cloud document's 8 MiB) stays well under this.
    public const long MaxFileBytes = 32 * 1024 * 1024;

    private bool _holdsLock;
    private string? _lastWritten;
    private int _writeCount;

    public SaveStore(string folder)
    {
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, Define.FILE_NAME);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        LockPath = System.IO.Path.Combine(folder, LOCK_FILE_NAME);
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public string LockPath { get; }

    public bool HasLock => _holdsLock && SaveLock.IsHeld(LockPath, this);

    // False: a write replaces the save without touching the backup (a run that set a save aside
    // keeps the backup as it found it).
    public bool KeepBackup { get; set; } = true;

    // Why the last write failed; None after a good one.
    public ESaveProblem LastProblem { get; private set; }
    public string? LastProblemMessage { get; private set; }

    // Files actually written (unchanged texts are not counted). Writes run on the save writer's
    // thread; this may be read from any.
    public int WriteCount => Volatile.Read(ref _writeCount);

    // The clock that names damaged files; the manager points it at the game's time.
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    // Holds the lock file open without sharing. False when it cannot be taken; the problem then
    // says why (another copy holds it, the folder cannot be written, the disk is full ...).
    public bool TryAcquireLock(out string reason) => TryAcquireLock(out _, out reason);

    public bool TryAcquireLock(out ESaveProblem problem, out string reason)
    {
        bool held = SaveLock.TryTake(LockPath, this, out problem, out reason!);
        _holdsLock = held;
        return held;
    }

    public void ReleaseLock()
    {
        if (_holdsLock) SaveLock.Release(LockPath, this);
        _holdsLock = false;
    }

    public void Dispose() => ReleaseLock();

    // Tells the store what the save file already holds, so that the same text is not written again.
    public void NoteFileText(string text) => _lastWritten = text;

    public WriteResult Write(string text)
    {
        if (!HasLock) return WriteResult.ReadOnly;
        if (text == _lastWritten) return WriteResult.Unchanged;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = SaveJson.ToBytes(text);
            // The temporary file is the game's own: whatever stands in its place (a named pipe, whose
            // open would wait for a reader for good; a link, which would write somewhere else) is
            // removed, and the new one is made afresh. A folder there stays and fails the write.
            if (File.Exists(TempPath) || new FileInfo(TempPath).LinkTarget != null) File.Delete(TempPath);
            using (var fs = new FileStream(TempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (File.Exists(FilePath) && KeepBackup)
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath, overwrite: true);
            _lastWritten = text;
            Interlocked.Increment(ref _writeCount);
            LastProblem = ESaveProblem.None;
            LastProblemMessage = null;
            return WriteResult.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ESaveProblem problem = ESaveProblem.WriteFailed;
            foreach (string path in new[] { TempPath, FilePath, BackupPath, Folder })
            {
                problem = SaveProblems.Classify(e, path == Folder ? null : path);
                if (problem == ESaveProblem.PathBlocked) break;
            }
            LastProblem = problem;
            LastProblemMessage = e.Message;
            return WriteResult.Failed;
        }
    }

    // Reads the save, then its backup, then the text of an unfinished write. A file that exists but
    // does not parse is set aside as "<name>.corrupt-<time>" (only while the lock is held). A save that
    // needed mending gives way to a backup that reads without any.
    public ReadResult Read(Func<string, (GameSaveData? data, string? error)> parse) =>
        Read(text =>
        {
            var (data, error) = parse(text);
            return (data, error, false);
        });

    public ReadResult Read(Func<string, (GameSaveData? data, string? error, bool mended)> parse)
    {
        bool anyFound = false;
        ReadResult? mendedMain = null;
        foreach (string path in new[] { FilePath, BackupPath, TempPath })
        {
            // A folder, a named pipe or a device in a save's place counts as found: it is refused and
            // set aside like a damaged file, never opened.
            if (SafeFile.KindOf(path) == FileKind.Missing) continue;
            anyFound = true;

            var (data, text, error, mended) = ReadOne(path, parse);
            if (mendedMain is { } main)
            {
                // Only a clean backup beats the mended save; otherwise the newer save stands.
                if (data != null && !mended)
                {
                    Log.Warning($"The save file needed mending and its backup {System.IO.Path.GetFileName(path)} " +
                                "did not; the backup is used.");
                    return new ReadResult(data, text, path, true);
                }
                return main;
            }

            if (data != null)
            {
                var result = new ReadResult(data, text, path, true);
                if (mended && path == FilePath)
                {
                    mendedMain = result;
                    continue;
                }
                if (path != FilePath)
                    Log.Warning($"The save was restored from {System.IO.Path.GetFileName(path)}.");
                return result;
            }

            string? kept = SetAside(path, ".corrupt-");
            Log.Warning($"The save file {System.IO.Path.GetFileName(path)} could not be read ({error})" +
                        (kept != null ? $"; it is kept as {System.IO.Path.GetFileName(kept)}." : "."));
        }
        return mendedMain ?? new ReadResult(null, null, null, anyFound);
    }

    private static (GameSaveData? data, string? text, string? error, bool mended) ReadOne(string path,
        Func<string, (GameSaveData? data, string? error, bool mended)> parse)
    {
        try
        {
            byte[] bytes = SafeFile.ReadAllBytes(path, MaxFileBytes);
            if (!SaveJson.TryDecode(bytes, out string? text)) return (null, null, "the file is not UTF-8 text", false);
            var (data, error, mended) = parse(text!);
            return (data, text, error, mended);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null, e.Message, false);
        }
    }

    // Moves the save file aside as "<name>.removed-<time>" (a rejected save is kept, never deleted).
    // Null when there was nothing to move or it could not be moved.
    public string? SetAsideRejected()
    {
        if (!File.Exists(FilePath)) return null;
        string? kept = SetAside(FilePath, ".removed-");
        if (kept != null) _lastWritten = null;
        return kept;
    }

    private string? SetAside(string path, string kind)
    {
        if (!HasLock) return null;
        string stamp = Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + kind + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + kind + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            if (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget == null) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not set {path} aside: {e.Message}");
            return null;
        }
    }
}

using System.Globalization;
using Engine;

namespace Game;

// The save file on disk: atomic replacement with one backup, a lock against a second running copy,
// and recovery from files that cannot be read. Damaged files are set aside, never deleted.
public sealed class SaveStore : IDisposable
{
    public enum WriteResult { Written, Unchanged, Failed, ReadOnly }

    public readonly struct ReadResult
    {
        public ReadResult(GameSaveData data, string text, string source, bool anyFileFound)
        {
            Data = data;
            Text = text;
            Source = source;
            AnyFileFound = anyFileFound;
        }

        public GameSaveData Data { get; }
        // The text the record was read from.
        public string Text { get; }
        // The file it came from, or null.
        public string Source { get; }
        // Some save file was there, readable or not.
        public bool AnyFileFound { get; }
    }

    public const string LOCK_FILE_NAME = "SaveFile.lock";

    private FileStream _lock;
    private string _lastWritten;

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

    public bool HasLock => _lock != null;

    // Files actually written (unchanged texts are not counted).
    public int WriteCount { get; private set; }

    // The clock that names damaged files; the manager points it at the game's time.
    public Func<DateTime> Clock { get; set; } = () => DateTime.Now;

    // Holds the lock file open without sharing. False when another copy of the game holds it.
    public bool TryAcquireLock(out string reason)
    {
        reason = null;
        if (_lock != null) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _lock.SetLength(0);
            byte[] pid = SaveJson.ToBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            _lock.Write(pid, 0, pid.Length);
            _lock.Flush();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _lock?.Dispose();
            _lock = null;
            reason = e.Message;
            return false;
        }
    }

    public void ReleaseLock()
    {
        _lock?.Dispose();
        _lock = null;
    }

    public void Dispose() => ReleaseLock();

    // Tells the store what the save file already holds, so that the same text is not written again.
    public void NoteFileText(string text) => _lastWritten = text;

    public WriteResult Write(string text)
    {
        if (_lock == null) return WriteResult.ReadOnly;
        if (text == _lastWritten) return WriteResult.Unchanged;
        try
        {
            Directory.CreateDirectory(Folder);
            byte[] bytes = SaveJson.ToBytes(text);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(true);
            }
            if (File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath);
            _lastWritten = text;
            WriteCount++;
            return WriteResult.Written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the save file {FilePath}: {e.Message}. It is tried again at the next save.");
            return WriteResult.Failed;
        }
    }

    // Reads the save, then its backup, then the text of an unfinished write. A file that exists but
    // does not parse is set aside as "<name>.corrupt-<time>" (only while the lock is held).
    public ReadResult Read(Func<string, (GameSaveData data, string error)> parse)
    {
        bool anyFound = false;
        foreach (string path in new[] { FilePath, BackupPath, TempPath })
        {
            if (!File.Exists(path)) continue;
            anyFound = true;

            string error;
            GameSaveData data = null;
            string text = null;
            try
            {
                byte[] bytes = File.ReadAllBytes(path);
                if (!SaveJson.TryDecode(bytes, out text))
                    error = "the file is not UTF-8 text";
                else
                    (data, error) = parse(text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = e.Message;
            }

            if (data != null)
            {
                if (path != FilePath)
                    Log.Warning($"The save was restored from {System.IO.Path.GetFileName(path)}.");
                return new ReadResult(data, text, path, true);
            }

            string kept = SetAside(path);
            Log.Warning($"The save file {System.IO.Path.GetFileName(path)} could not be read ({error})" +
                        (kept != null ? $"; it is kept as {System.IO.Path.GetFileName(kept)}." : "."));
        }
        return new ReadResult(null, null, null, anyFound);
    }

    private string SetAside(string path)
    {
        if (_lock == null) return null;
        string stamp = Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = path + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not set {path} aside: {e.Message}");
            return null;
        }
    }
}

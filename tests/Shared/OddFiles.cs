using System.Runtime.InteropServices;

namespace Tests.Shared;

// Paths that name something other than a small regular file, made in a scratch folder: a named
// pipe, a link to an endless device, a folder, and a regular file one byte over a cap. A reader that
// opened the pipe would wait for a writer for good, so reads run on a task with a time-out (a hang
// check, not a speed check).
public sealed class OddFiles : IDisposable
{
    public enum Kind { NamedPipe, LinkToZero, Folder, TooLarge }

    public static readonly Kind[] All = { Kind.NamedPipe, Kind.LinkToZero, Kind.Folder, Kind.TooLarge };

    public static IEnumerable<object[]> Cases => All.Select(k => new object[] { k });

    // What the refusal line says for each kind.
    public static string Words(Kind kind) => kind switch
    {
        Kind.NamedPipe => "named pipe",
        Kind.LinkToZero => "a device",
        Kind.Folder => "a folder",
        _ => "larger than",
    };

    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(20);

    public OddFiles()
    {
        Folder = Path.Combine(Path.GetTempPath(), "tss-odd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    // Makes the kind at the path (its folder is made); a too-large file is sparse, maxBytes + 1 long.
    public static void Make(Kind kind, string path, long maxBytes = 0)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (File.Exists(path)) File.Delete(path);
        switch (kind)
        {
            case Kind.NamedPipe:
                if (MkFifo(path, 0x180) != 0) throw new IOException("mkfifo failed: " + Marshal.GetLastPInvokeError());
                break;
            case Kind.LinkToZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Kind.Folder:
                Directory.CreateDirectory(path);
                break;
            case Kind.TooLarge:
                using (var f = new FileStream(path, FileMode.Create, FileAccess.Write)) f.SetLength(maxBytes + 1);
                break;
        }
    }

    public string MakeIn(Kind kind, string name, long maxBytes = 0)
    {
        string path = Path.Combine(Folder, name);
        Make(kind, path, maxBytes);
        return path;
    }

    // Runs the read on a worker thread and fails when it has not ended within the limit.
    public static T Within<T>(Func<T> read, string what)
    {
        var task = Task.Run(read);
        if (!task.Wait(HangLimit)) Assert.Fail($"{what} did not return: it is waiting on the file.");
        return task.Result;
    }

    public static void Within(Action read, string what) => Within(() =>
    {
        read();
        return true;
    }, what);

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); }
        catch (IOException) { }
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(byte[] path, uint mode);

    private static int MkFifo(string path, uint mode) => MkFifo(System.Text.Encoding.UTF8.GetBytes(path + "\0"), mode);
}

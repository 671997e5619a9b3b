using System.Diagnostics;

namespace Game.Tests;

/// <summary>A real small file system (tmpfs) mounted for one test: it can be filled up and made read-only.</summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _filler;

    public SmallDisk(int kilobytes = 512)
    {
        Root = Directory.CreateTempSubdirectory("tss-disk-").FullName;
        string error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Root);
        if (error != null) throw new InvalidOperationException("mount failed: " + error);
        Folder = Path.Combine(Root, "data");
        Directory.CreateDirectory(Folder);
        _filler = Path.Combine(Root, "filler");
    }

    public string Root { get; }
    /// <summary>The data folder on the small disk.</summary>
    public string Folder { get; }

    /// <summary>Writes a file until the disk has no space left.</summary>
    public void Fill()
    {
        using var fs = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block, 0, block.Length);
        }
        catch (IOException) { }
        var one = new byte[1];
        try
        {
            while (true) fs.Write(one, 0, 1);
        }
        catch (IOException) { }
    }

    public void Free() => File.Delete(_filler);

    public void ReadOnly(bool on)
    {
        string error = Run("mount", "-o", on ? "remount,ro" : "remount,rw", Root);
        if (error != null) throw new InvalidOperationException("remount failed: " + error);
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }

    /// <summary>Null when a small disk can be mounted here (the tests need root); else why not.</summary>
    public static readonly string Problem = Probe();

    private static string Probe()
    {
        try
        {
            using var disk = new SmallDisk(64);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private static string Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : err.Trim() + " (exit " + p.ExitCode + ")";
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }
}

/// <summary>A test that needs a real small file system; skipped where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Problem is { } problem) Skip = "No small disk: " + problem;
    }
}

public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Problem is { } problem) Skip = "No small disk: " + problem;
    }
}

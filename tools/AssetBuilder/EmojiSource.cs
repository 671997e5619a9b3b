/*
 * Fetches one pinned npm package of emoji images and serves single pictures from it. Open is the
 * way in: it runs npm only when the tarball is absent from the cache directory, checks the
 * SHA-256, and then the constructor unpacks the regular files into memory. From there on, Resolve
 * turns a code point into a file stem and Get decodes that file on first use. Decoded bitmaps stay
 * in a cache this object owns until Dispose. Failures to fetch, verify, find or decode surface as
 * BuildException.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using SkiaSharp;

namespace AssetBuilder;

/// <summary>
/// The 3D emoji package from the npm registry, fetched once into a cache outside the repository.
/// Images are 256×256 WebP files named by code point under package/assets/.
/// </summary>
public sealed class EmojiSource : IDisposable
{
    public const string PackageName = "@lobehub/fluent-emoji-3d";
    /// <summary>
    /// The version also appears in TarballName, and the hash belongs to that one file, so change
    /// all three together.
    /// </summary>
    public const string PackageVersion = "1.1.0";
    public const string TarballName = "lobehub-fluent-emoji-3d-1.1.0.tgz";
    /// <summary>
    /// Lower-case hex, because Open compares it as text with the output of ToHexStringLower.
    /// </summary>
    public const string TarballSha256 = "c1bb7eee7de090205a232518a9ab4adb3df458bfbe8a1f78232991194c8b2e58";

    /// <summary>
    /// Keyed by the full tar entry name, such as "package/README.md"; a repeated name keeps the
    /// later entry.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the resolved stem, so "270f" and "270f-fe0f" share one bitmap when both resolve to
    /// the same file.
    /// </summary>
    private readonly Dictionary<string, SKBitmap> _decoded = new(StringComparer.Ordinal);

    public string ReadmeText { get; }
    public string LicenseName { get; }

    private EmojiSource(string tarball)
    {
        using var fs = File.OpenRead(tarball);
        using var gz = new GZipStream(fs, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile) || entry.DataStream == null)
                continue;
            // An entry's stream can only be read until the reader moves to the next entry, so its
            // bytes are copied out now.
            using var ms = new MemoryStream();
            entry.DataStream.CopyTo(ms);
            _files[entry.Name] = ms.ToArray();
        }
        ReadmeText = _files.TryGetValue("package/README.md", out var r) ? System.Text.Encoding.UTF8.GetString(r) : "";
        // A package without package.json is read as an empty object, which leaves LicenseName
        // empty instead of failing.
        var pkg = _files.TryGetValue("package/package.json", out var pj) ? System.Text.Encoding.UTF8.GetString(pj) : "{}";
        using var doc = System.Text.Json.JsonDocument.Parse(pkg);
        LicenseName = doc.RootElement.TryGetProperty("license", out var lic) ? lic.GetString() ?? "" : "";
    }

    public static EmojiSource Open(string cacheDir)
    {
        Directory.CreateDirectory(cacheDir);
        var tarball = Path.Combine(cacheDir, TarballName);
        if (!File.Exists(tarball))
        {
            Console.WriteLine($"Fetching {PackageName}@{PackageVersion} with npm into {cacheDir} ...");
            var psi = new ProcessStartInfo("npm", $"pack {PackageName}@{PackageVersion} --silent --pack-destination \"{cacheDir}\"")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            Process? proc;
            try { proc = Process.Start(psi); }
            catch (Exception e)
            {
                throw new BuildException($"npm is needed once to fetch the emoji package ({e.Message}). " +
                    "Install Node.js (Debian package 'npm') or put " + TarballName + " into " + cacheDir + ".");
            }
            // Drain both pipes at once: npm lists every file of the package on stderr.
            var errTask = proc!.StandardError.ReadToEndAsync();
            proc.StandardOutput.ReadToEnd();
            var err = errTask.GetAwaiter().GetResult();
            proc.WaitForExit();
            // A zero exit code is not enough: the file must also exist under the exact name the
            // cache lookup uses.
            if (proc.ExitCode != 0 || !File.Exists(tarball))
                throw new BuildException("npm pack failed: " + err.Trim());
        }
        using (var fs = File.OpenRead(tarball))
        {
            // Runs for a cached or hand-placed tarball as well as a new one, and before anything
            // is unpacked.
            var hash = Convert.ToHexStringLower(SHA256.HashData(fs));
            if (hash != TarballSha256)
                throw new BuildException($"{tarball} has sha256 {hash}, expected {TarballSha256}; delete it to fetch again.");
        }
        return new EmojiSource(tarball);
    }

    /// <summary>Resolves a code point stem such as "2615" or "270f" to the image file the package holds.</summary>
    public string Resolve(string codepoint)
    {
        // The plain name wins; the "-fe0f" name is tried only when that is absent.
        foreach (var stem in new[] { codepoint, codepoint + "-fe0f" })
            if (_files.ContainsKey($"package/assets/{stem}.webp")) return stem;
        throw new BuildException($"The emoji package has no image for code point '{codepoint}'.");
    }

    /// <summary>The decoded 256×256 image of a code point (cached; do not dispose).</summary>
    public SKBitmap Get(string codepoint)
    {
        var stem = Resolve(codepoint);
        if (_decoded.TryGetValue(stem, out var bmp)) return bmp;
        var data = _files[$"package/assets/{stem}.webp"];
        using var decoded = SKBitmap.Decode(data) ?? throw new BuildException($"Cannot decode emoji {stem}.");
        // Redrawing gives the Rgba8888 layout that Packer.Blit insists on, whatever layout the
        // decoder chose.
        bmp = P.Draw(decoded.Width, decoded.Height, c => c.DrawBitmap(decoded, 0, 0));
        _decoded[stem] = bmp;
        return bmp;
    }

    public void Dispose()
    {
        // Bitmaps handed out by Get become invalid here, so finish drawing with them first.
        foreach (var b in _decoded.Values) b.Dispose();
        _decoded.Clear();
    }
}

public sealed class BuildException(string message) : Exception(message);

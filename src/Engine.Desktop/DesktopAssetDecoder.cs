using System.Collections.Concurrent;
using Engine.Assets;
using Engine.Platform;
using Engine.Sound;
using Microsoft.Xna.Framework.Audio;
using Microsoft.Xna.Framework.Graphics;
using Texture = Engine.Rendering.Texture;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Engine.Desktop;

/// <summary>
/// Turns image and sound files into engine textures and clips at run time (no content pipeline).
/// Textures are premultiplied on load, as the renderer blends premultiplied colour. Call it on the
/// main thread: it creates GPU objects; only <see cref="DecodeTexture"/> runs on any thread.
/// </summary>
public sealed class DesktopAssetDecoder : ITwoStepTextureDecoder
{
    private sealed record Decoded(int Width, int Height, byte[] Pixels);

    private readonly GraphicsDevice _device;
    private readonly bool _audio;

    public DesktopAssetDecoder(GraphicsDevice device, bool audioAvailable = true)
    {
        _device = device;
        _audio = audioAvailable;
    }

    /// <summary>Loads a PNG (or JPEG, BMP, GIF) file.</summary>
    public Texture LoadTexture(string path)
    {
        using var stream = SafeFile.OpenRead(path, AssetCatalogue.MaxBinaryFileBytes);
        var native = Texture2D.FromStream(_device, stream, DefaultColorProcessors.PremultiplyAlpha);
        native.Name = path;
        return new Texture(path, native.Width, native.Height) { Native = native };
    }

    // Decodes started before the window existed, by full path; the first DecodeTexture of a path takes its result.
    private static readonly ConcurrentDictionary<string, Task<object>> s_ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts decoding, on the thread pool, the atlases that the catalogue's assets with the label draw
    /// from, before the window and its device exist (they only need the upload then); the catalogue file
    /// is read ahead too (<see cref="AssetCatalogue.ReadManifestAhead"/>). A catalogue that cannot be read
    /// starts nothing; opening it reports the problem.
    /// </summary>
    public static void DecodeAhead(string assetsFolder, string label)
    {
        if (string.IsNullOrEmpty(assetsFolder)) return;
        var reading = AssetCatalogue.ReadManifestAhead(assetsFolder);
        Task.Run(() =>
        {
            CatalogueManifest manifest;
            try { manifest = reading.GetAwaiter().GetResult(); }
            catch (Exception) { return; }
            var atlases = manifest.Assets.Where(e => e.Kind == AssetKind.Sprite && e.HasLabel(label))
                .SelectMany(e => e.Sprites).Select(s => s.Atlas).Distinct();
            foreach (var name in atlases)
                if (manifest.TryGetAtlas(name, out var atlas))
                {
                    var path = Path.GetFullPath(Path.Combine(assetsFolder, atlas.File.Replace('\\', '/')));
                    s_ahead.TryAdd(path, Task.Run(() => Decode(path)));
                }
        });
    }

    /// <summary>Reads a PNG (or JPEG, BMP, GIF) file into premultiplied RGBA pixels; any thread.</summary>
    public object DecodeTexture(string path) =>
        s_ahead.TryRemove(Path.GetFullPath(path), out var ahead) ? ahead.GetAwaiter().GetResult() : Decode(path);

    private static object Decode(string path)
    {
        var bytes = SafeFile.ReadAllBytes(path, AssetCatalogue.MaxBinaryFileBytes);
        StbImageSharp.ImageResult image;
        try { image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"\"{path}\" is not an image that can be read: {ex.Message}", ex);
        }
        // The same step as Texture2D.FromStream's, so the pixels come out the same.
        DefaultColorProcessors.PremultiplyAlpha(image.Data);
        return new Decoded(image.Width, image.Height, image.Data);
    }

    /// <summary>Textures uploaded so far (the host runs the frame after an upload at once: loading goes on).</summary>
    public int Uploads { get; private set; }

    /// <summary>
    /// Set once the pictures the screen draws are all uploaded: later textures keep their pixels and go
    /// to the GPU when a frame first draws them (<see cref="Realise"/>) or when the host has time to spare
    /// (<see cref="UploadOneDeferred"/>), whichever comes first.
    /// </summary>
    public bool DeferUploads { get; set; }

    private readonly Queue<Texture> _deferred = new();

    /// <summary>Textures whose pixels still wait for the GPU.</summary>
    public int DeferredCount => _deferred.Count(t => t.Native is DeferredPixels);

    /// <summary>Uploads what <see cref="DecodeTexture"/> made (or defers it, see <see cref="DeferUploads"/>); main thread.</summary>
    public Texture UploadTexture(string path, object decoded)
    {
        var d = (Decoded)decoded;
        Uploads++;
        var texture = new Texture(path, d.Width, d.Height);
        if (DeferUploads)
        {
            texture.Native = new DeferredPixels(this, path, d);
            _deferred.Enqueue(texture);
        }
        else texture.Native = Create(path, d);
        return texture;
    }

    private Texture2D Create(string path, Decoded d)
    {
        var native = new Texture2D(_device, d.Width, d.Height, false, SurfaceFormat.Color) { Name = path };
        native.SetData(d.Pixels);
        return native;
    }

    /// <summary>The texture's GPU image, uploaded now if it was deferred; null when it has none.</summary>
    public static Texture2D? Realise(Texture texture)
    {
        if (texture.Native is DeferredPixels pending) texture.Native = pending.Owner.Create(pending.Path, pending.Pixels);
        return texture.Native as Texture2D;
    }

    /// <summary>Uploads the oldest deferred texture; false when none waits. Main thread.</summary>
    public bool UploadOneDeferred()
    {
        while (_deferred.TryDequeue(out var texture))
        {
            if (texture.Native is not DeferredPixels) continue; // a frame drew it meanwhile
            Realise(texture);
            return true;
        }
        return false;
    }

    // A texture's pixels until they are uploaded.
    private sealed record DeferredPixels(DesktopAssetDecoder Owner, string Path, Decoded Pixels);

    /// <summary>Loads a WAV file. Without a sound device the clip has no native sound and plays silent.</summary>
    public SoundClip LoadSound(string key, string path)
    {
        if (!_audio) return new SoundClip(key, WavLength(path));
        try
        {
            using var stream = SafeFile.OpenRead(path, AssetCatalogue.MaxBinaryFileBytes);
            var effect = SoundEffect.FromStream(stream);
            effect.Name = key;
            return new SoundClip(key, (float)effect.Duration.TotalSeconds) { Native = effect };
        }
        catch (NoAudioHardwareException)
        {
            return new SoundClip(key, WavLength(path));
        }
    }

    /// <summary>
    /// Makes a texture from straight-alpha RGBA pixels (row by row from the top), premultiplying them.
    /// </summary>
    public Texture CreateTexture(string name, int width, int height, XnaColor[] straightPixels)
    {
        if (straightPixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.");
        var data = new XnaColor[straightPixels.Length];
        for (int i = 0; i < data.Length; i++) data[i] = Premultiply(straightPixels[i]);
        var native = new Texture2D(_device, width, height, false, SurfaceFormat.Color) { Name = name };
        native.SetData(data);
        return new Texture(name, width, height) { Native = native };
    }

    public static XnaColor Premultiply(XnaColor c)
    {
        if (c.A == 255) return c;
        int a = c.A;
        return new XnaColor((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), (byte)a);
    }

    /// <summary>The length of a PCM WAV file from its header, or 0 when it cannot be read.</summary>
    public static float WavLength(string path)
    {
        try
        {
            using var r = new BinaryReader(SafeFile.OpenRead(path, AssetCatalogue.MaxBinaryFileBytes));
            if (new string(r.ReadChars(4)) != "RIFF") return 0;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0;
            int byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (id == "fmt ")
                {
                    var fmt = r.ReadBytes(size);
                    byteRate = BitConverter.ToInt32(fmt, 8);
                }
                else if (id == "data")
                {
                    return byteRate > 0 ? size / (float)byteRate : 0;
                }
                else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch { /* unreadable header: unknown length */ }
        return 0;
    }
}

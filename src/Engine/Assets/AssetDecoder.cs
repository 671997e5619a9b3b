using System.Buffers.Binary;
using System.Text;
using Engine.Platform;
using Engine.Rendering;
using Engine.Sound;

namespace Engine.Assets;

/// <summary>
/// Turns image and sound files into engine objects. The desktop host plugs in one that makes GPU
/// textures and sound effects. The catalogue calls it on the main thread; a failure is an exception.
/// </summary>
public interface IAssetDecoder
{
    Texture LoadTexture(string path);
    SoundClip LoadSound(string key, string path);
}

/// <summary>
/// A decoder that makes textures in two steps, so the slow part leaves the main thread: reading and
/// decoding the file's pixels on a worker thread, then only the upload to the GPU on the main thread.
/// The catalogue decodes each atlas once, on the thread pool, when its first sprite is asked for.
/// </summary>
public interface ITwoStepTextureDecoder : IAssetDecoder
{
    /// <summary>Reads and decodes the image; any thread. A file that is not an image throws <see cref="InvalidDataException"/>.</summary>
    object DecodeTexture(string path);

    /// <summary>Makes the texture from what <see cref="DecodeTexture"/> returned; main thread.</summary>
    Texture UploadTexture(string path, object decoded);
}

/// <summary>
/// The decoder of headless runs: reads a PNG's size from its header and a WAV's length from its
/// format and data chunks, without decoding pixels or samples.
/// </summary>
public sealed class HeadlessAssetDecoder : IAssetDecoder
{
    private static readonly byte[] PngSignature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public Texture LoadTexture(string path)
    {
        var (w, h) = ReadPngSize(path);
        return new Texture(Path.GetFileNameWithoutExtension(path), w, h);
    }

    public SoundClip LoadSound(string key, string path) => new(key, ReadWavLength(path));

    /// <summary>Width and height from the IHDR chunk that must follow the signature.</summary>
    public static (int Width, int Height) ReadPngSize(string path)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = SafeFile.OpenRead(path, AssetCatalogue.MaxBinaryFileBytes))
        {
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length)
                throw new InvalidDataException($"\"{path}\" is too short to be a PNG image.");
        }
        if (!head[..8].SequenceEqual(PngSignature)) throw new InvalidDataException($"\"{path}\" is not a PNG image.");
        if (Encoding.ASCII.GetString(head.Slice(12, 4)) != "IHDR")
            throw new InvalidDataException($"\"{path}\": the PNG image does not start with its header chunk.");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        uint h = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue)
            throw new InvalidDataException($"\"{path}\": the PNG image has an invalid size {w}x{h}.");
        return ((int)w, (int)h);
    }

    /// <summary>Length in seconds: the data chunk's size over the format's bytes per second.</summary>
    public static float ReadWavLength(string path)
    {
        using var fs = SafeFile.OpenRead(path, AssetCatalogue.MaxBinaryFileBytes);
        using var r = new BinaryReader(fs);
        string Tag()
        {
            var b = r.ReadBytes(4);
            if (b.Length < 4) throw new InvalidDataException($"\"{path}\": the WAV file ends early.");
            return Encoding.ASCII.GetString(b);
        }
        try
        {
            if (Tag() != "RIFF") throw new InvalidDataException($"\"{path}\" is not a WAV file.");
            r.ReadUInt32();
            if (Tag() != "WAVE") throw new InvalidDataException($"\"{path}\" is not a WAV file.");
            uint byteRate = 0;
            while (fs.Position + 8 <= fs.Length)
            {
                string id = Tag();
                uint size = r.ReadUInt32();
                long next = fs.Position + size + (size & 1);
                if (id == "fmt ")
                {
                    if (size < 16) throw new InvalidDataException($"\"{path}\": the WAV format chunk is too short.");
                    r.ReadUInt16(); // format
                    r.ReadUInt16(); // channels
                    r.ReadUInt32(); // sample rate
                    byteRate = r.ReadUInt32();
                }
                else if (id == "data")
                {
                    if (byteRate == 0) throw new InvalidDataException($"\"{path}\": the WAV data comes before a usable format chunk.");
                    long available = Math.Min(size, fs.Length - fs.Position);
                    return (float)((double)available / byteRate);
                }
                fs.Position = next;
            }
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"\"{path}\": the WAV file ends early.");
        }
        throw new InvalidDataException($"\"{path}\": the WAV file has no data chunk.");
    }
}

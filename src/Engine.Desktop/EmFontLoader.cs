using System.Buffers.Binary;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Engine.Desktop;

/// <summary>
/// Loads fonts so that a size means the em in pixels for every face. The rasteriser scales a face
/// by its ascent-to-descent height instead, which makes the glyphs of a fallback face with tall
/// metrics (M PLUS 1) a quarter smaller than the Korean and Latin ones beside them.
/// </summary>
public sealed class EmFontLoader : IFontLoader
{
    private readonly IFontLoader _inner = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings());
    private readonly byte[]? _metricsFace;

    public EmFontLoader() { }

    /// <summary>
    /// Faces loaded so take their line metrics (ascent, descent, line height) from another face, so a
    /// chain led by another face sets its lines as the usual chain does.
    /// </summary>
    public EmFontLoader(byte[] metricsFace) => _metricsFace = metricsFace;

    public IFontSource Load(byte[] data)
    {
        var source = new Source(_inner.Load(data), HeightPerEm(data));
        if (_metricsFace != null) source.Metrics = new Source(_inner.Load(_metricsFace), HeightPerEm(_metricsFace));
        return source;
    }

    /// <summary>(ascender - descender) / unitsPerEm from the font's hhea and head tables; 1 when unreadable.</summary>
    public static float HeightPerEm(byte[] font)
    {
        try
        {
            var span = font.AsSpan();
            int tables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
            int head = -1, hhea = -1;
            for (int i = 0; i < tables; i++)
            {
                var entry = span.Slice(12 + 16 * i, 16);
                var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
                if (tag == "head") head = offset;
                else if (tag == "hhea") hhea = offset;
            }
            if (head < 0 || hhea < 0) return 1f;
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(span[(head + 18)..]);
            int ascender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 4)..]);
            int descender = BinaryPrimitives.ReadInt16BigEndian(span[(hhea + 6)..]);
            if (unitsPerEm <= 0 || ascender - descender <= 0) return 1f;
            return (ascender - descender) / (float)unitsPerEm;
        }
        catch (ArgumentOutOfRangeException)
        {
            return 1f;
        }
    }

    private sealed class Source : IFontSource
    {
        private readonly IFontSource _inner;
        private readonly float _k;

        public Source(IFontSource inner, float heightPerEm)
        {
            _inner = inner;
            _k = heightPerEm;
        }

        // The face whose line metrics this one reports, when not its own.
        public Source? Metrics;

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
        {
            if (Metrics != null) Metrics.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);
            else _inner.GetMetricsForSize(fontSize * _k, out ascent, out descent, out lineHeight);
        }

        public int? GetGlyphId(int codepoint) => _inner.GetGlyphId(codepoint);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            _inner.GetGlyphMetrics(glyphId, fontSize * _k, out advance, out x0, out y0, out x1, out y1);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            _inner.RasterizeGlyphBitmap(glyphId, fontSize * _k, buffer, startIndex, outWidth, outHeight, outStride);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            _inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * _k);

        public void Dispose()
        {
            _inner.Dispose();
            Metrics?.Dispose();
        }
    }
}

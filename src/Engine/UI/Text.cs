using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Core;
using Engine.Rendering;
using Engine.SceneGraph;

namespace Engine.UI;

/// <summary>Where the text block sits in its rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Truncate is carried out in Layout, which cuts the line count. BestFit is carried out in Build,
/// which repeats Layout in Overflow mode at smaller sizes.
/// </summary>
public enum TextOverflow
{
    /// <summary>Lines that do not fit are drawn beyond the rectangle.</summary>
    Overflow,
    /// <summary>Lines that do not fit entirely are dropped.</summary>
    Truncate,
    /// <summary>
    /// The fitting rule of a fixed box: the font shrinks down to MinFontSize, then (when wrapping) the
    /// text takes more lines, words kept whole; what still does not fit at the floor is cut with an
    /// ellipsis. A box tall enough for two lines at the font size wraps before it shrinks.
    /// </summary>
    BestFit,
}

/// <summary>A piece of one line in a single style, in the text's local coordinates (y up).</summary>
public readonly record struct TextRun(string Text, float X, float Top, float Width, Color Color, bool Bold, int Line);

/// <summary>An inline sprite placed in a line; Sprite is null when the reference did not resolve.</summary>
public readonly record struct TextSprite(Sprite Sprite, int Index, string SpriteName, float X, float Bottom, float Width, float Height, int Line);

/// <summary>The laid-out text: runs, inline sprites, line count, the font size used and the block size.</summary>
public sealed class TextLayout
{
    public readonly List<TextRun> Runs = new();
    public readonly List<TextSprite> Sprites = new();
    public int LineCount;
    public float FontSize;
    public float LineHeight;
    public Vector2 Size;
    /// <summary>True when some line was cut off by truncation.</summary>
    public bool Truncated;
    /// <summary>True when best fit cut the text and ended it with an ellipsis.</summary>
    public bool Ellipsized;
    /// <summary>True when a word longer than the line was broken between letters.</summary>
    public bool BrokeWord;
    /// <summary>Width of each line, trailing spaces left out.</summary>
    public List<float> Widths = new();

    /// <summary>The visible characters of each line, sprites left out.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            // Starting from empty strings keeps blank lines and lines with sprites alone in the
            // result. Joining by Line works because runs are stored from left to right.
            var lines = new string[LineCount];
            for (int i = 0; i < LineCount; i++) lines[i] = "";
            foreach (var r in Runs) if (r.Line < LineCount) lines[r.Line] += r.Text;
            for (int i = 0; i < LineCount; i++) lines[i] = lines[i].TrimEnd();
            return lines;
        }
    }
}

/// <summary>
/// A text element with simple rich text: <c>&lt;color=#RRGGBB&gt;</c>…<c>&lt;/color&gt;</c>, <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c>,
/// inline sprites <c>&lt;sprite=N&gt;</c> (from <see cref="Sprites"/>) and <c>&lt;sprite name=X&gt;</c>
/// (through <see cref="SpriteResolver"/>). Layout measures with <see cref="Fonts.Measurer"/>; the host
/// draws each run with its font renderer.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    /// <summary>Resolves a sprite named in the text; the game sets it.</summary>
    public static Func<string, Sprite?>? SpriteResolver { get; set; }

    private string _text = "";
    private TextLayout _layout = null!;
    private (string text, Color color, float size, bool bold, TextAnchor align, bool wrap, TextOverflow overflow, float min, float spacing, Vector2 rect, IReadOnlyList<Sprite> sprites, bool rich, Func<string, Sprite?>? resolver, ITextMeasurer measurer) _key;

    public Text() => RaycastTarget = false;

    public string Value { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 36f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrapping { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    /// <summary>The smallest size that best fit shrinks to.</summary>
    public float MinFontSize { get; set; } = 10f;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public bool RichText { get; set; } = true;
    /// <summary>The sprites that <c>&lt;sprite=N&gt;</c> indexes.</summary>
    public IReadOnlyList<Sprite> Sprites { get; set; } = null!;

    private (string text, float size, bool bold, float spacing, float width, bool wrap, IReadOnlyList<Sprite> sprites, bool rich, Func<string, Sprite?>? resolver, ITextMeasurer measurer) _prefKey;
    private Vector2 _preferred;
    private bool _hasPreferred;

    /// <summary>Width of the text on one line (no wrapping) at the font size.</summary>
    public float PreferredWidth => Preferred.X;

    /// <summary>Height of the text wrapped at the rectangle's width, at the font size.</summary>
    public float PreferredHeight => Preferred.Y;

    private Vector2 Preferred
    {
        get
        {
            // An infinite width means no wrapping limit; it is used when wrapping is off or there
            // is no RectTransform.
            float width = Wrapping ? RectTransform?.Rect.Width ?? float.PositiveInfinity : float.PositiveInfinity;
            var key = (_text, FontSize, Bold, LineSpacing, width, Wrapping, Sprites, RichText, SpriteResolver, Fonts.Measurer);
            if (_hasPreferred && key.Equals(_prefKey)) return _preferred;
            _prefKey = key;
            _hasPreferred = true;
            // Two passes are needed: the width comes from unwrapped lines, the height from lines
            // wrapped at the current width. Both use Overflow mode, so truncation cannot reduce
            // the answer, and Align is skipped because only Size is read.
            float w = Layout(FontSize, float.PositiveInfinity, TextOverflow.Overflow, false).Size.X;
            float h = Layout(FontSize, width, TextOverflow.Overflow, Wrapping).Size.Y;
            return _preferred = new Vector2(w, h);
        }
    }

    /// <summary>The layout for the current rectangle and settings (cached until something changes).</summary>
    public TextLayout GetLayout()
    {
        var size = RectTransform?.Rect.Size ?? Vector2.Zero;
        // Must list the same values in the same order as _key. The measurer and the resolver are
        // included so that replacing either one rebuilds the layout.
        var key = (_text, Color, FontSize, Bold, Alignment, Wrapping, Overflow, MinFontSize, LineSpacing, size, Sprites, RichText, SpriteResolver, Fonts.Measurer);
        if (_layout != null && key.Equals(_key)) return _layout;
        _key = key;
        _layout = Build(size);
        return _layout;
    }

    private TextLayout Build(Vector2 rect)
    {
        float maxWidth = Wrapping ? rect.X : float.PositiveInfinity;
        TextLayout layout;
        if (Overflow == TextOverflow.BestFit) layout = Fit(rect);
        else layout = Layout(FontSize, maxWidth, Overflow, Wrapping);
        Align(layout, rect);
        return layout;
    }

    // ---- fitting ----

    public const string Ellipsis = "…";

    private static bool Fits(TextLayout layout, Vector2 rect) =>
        layout.Size.X <= rect.X + 0.01f && layout.Size.Y <= rect.Y + 0.01f && !layout.BrokeWord;

    /// <summary>
    /// Shrink to the floor, then more lines, then an ellipsis (see <see cref="TextOverflow.BestFit"/>).
    /// </summary>
    private TextLayout Fit(Vector2 rect)
    {
        float min = MathF.Min(MinFontSize, FontSize);
        var m = Fonts.Measurer;
        bool multiLineBox = Wrapping && rect.Y + 0.01f >= 2f * m.LineHeight(Bold ? 1 : 0, FontSize) * LineSpacing;
        TextLayout? layout;
        if (!multiLineBox && (layout = Largest(min, rect, wrap: false)) != null) return layout;
        if (Wrapping && (layout = Largest(min, rect, wrap: true)) != null) return layout;
        layout = Layout(min, Wrapping ? rect.X : float.PositiveInfinity, TextOverflow.Overflow, Wrapping);
        Ellipsize(layout, rect);
        return layout;
    }

    // The layout at the largest size from the font size down to the floor that fits; null when none does.
    private TextLayout? Largest(float min, Vector2 rect, bool wrap)
    {
        float maxWidth = wrap ? rect.X : float.PositiveInfinity;
        var layout = Layout(FontSize, maxWidth, TextOverflow.Overflow, wrap);
        if (Fits(layout, rect)) return layout;
        // Whole sizes below the font size; the fit is found by halving (a smaller font never needs more room).
        int lo = (int)MathF.Ceiling(min), hi = (int)MathF.Ceiling(FontSize) - 1;
        TextLayout? best = null;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var at = Layout(mid, maxWidth, TextOverflow.Overflow, wrap);
            if (Fits(at, rect)) { best = at; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (best == null && min < MathF.Ceiling(min))
        {
            var floor = Layout(min, maxWidth, TextOverflow.Overflow, wrap);
            if (Fits(floor, rect)) best = floor;
        }
        return best;
    }

    // Keeps the lines that fit the height (at least one) and cuts each line wider than the box, and the
    // last kept line when lines were dropped, ending it with an ellipsis.
    private void Ellipsize(TextLayout layout, Vector2 rect)
    {
        var m = Fonts.Measurer;
        int keep = Math.Clamp((int)MathF.Floor((rect.Y + 0.01f) / layout.LineHeight), 1, Math.Max(1, layout.LineCount));
        bool dropped = keep < layout.LineCount;
        if (dropped)
        {
            layout.Runs.RemoveAll(r => r.Line >= keep);
            layout.Sprites.RemoveAll(sp => sp.Line >= keep);
            layout.LineCount = keep;
            layout.Widths.RemoveRange(keep, layout.Widths.Count - keep);
            layout.Truncated = true;
        }
        float maxW = 0;
        for (int line = 0; line < layout.LineCount; line++)
        {
            if (layout.Widths[line] > rect.X + 0.01f || (dropped && line == keep - 1))
            {
                CutLine(layout, line, rect.X, m);
                layout.Ellipsized = true;
            }
            maxW = MathF.Max(maxW, layout.Widths[line]);
        }
        layout.Size = new Vector2(maxW, layout.LineCount * layout.LineHeight);
    }

    private void CutLine(TextLayout layout, int line, float width, ITextMeasurer m)
    {
        float dots = m.Measure(Ellipsis, Bold ? 1 : 0, layout.FontSize).X;
        float room = MathF.Max(0f, width - dots);
        // Sprites past the room go; runs are cut from the end of the line.
        layout.Sprites.RemoveAll(sp => sp.Line == line && sp.X + sp.Width > room + 0.01f);
        float end = 0;
        for (int i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            if (run.Line != line) continue;
            if (run.X >= room - 0.01f) { layout.Runs[i] = run with { Text = "", Width = 0 }; continue; }
            string text = run.Text;
            float w = run.Width;
            while (text.Length > 0 && run.X + w > room + 0.01f)
            {
                text = text[..^(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? 2 : 1)];
                w = m.Measure(text, run.Bold ? 1 : 0, layout.FontSize).X;
            }
            layout.Runs[i] = run with { Text = text, Width = w };
            if (text.Length > 0) end = MathF.Max(end, run.X + w);
        }
        layout.Runs.RemoveAll(r => r.Line == line && r.Text.Length == 0);
        float spritesEnd = 0;
        foreach (var sp in layout.Sprites) if (sp.Line == line) spritesEnd = MathF.Max(spritesEnd, sp.X + sp.Width);
        int last = layout.Runs.FindLastIndex(r => r.Line == line);
        if (last >= 0 && layout.Runs[last].X + layout.Runs[last].Width >= spritesEnd - 0.01f)
        {
            // Trailing spaces go before the ellipsis.
            var run = layout.Runs[last];
            string text = run.Text.TrimEnd();
            float w = text.Length == run.Text.Length ? run.Width : m.Measure(text, run.Bold ? 1 : 0, layout.FontSize).X;
            layout.Runs[last] = run with { Text = text + Ellipsis, Width = w + dots };
            end = run.X + w + dots;
        }
        else
        {
            end = MathF.Max(end, spritesEnd);
            layout.Runs.Add(new TextRun(Ellipsis, end, -line * layout.LineHeight, dots, Color, Bold, line));
            end += dots;
        }
        layout.Widths[line] = end;
    }

    // ---- parsing ----

    internal static List<(string text, Color color, bool bold, int spriteIndex, string? spriteName, bool newline)> Parse(string text, Color baseColor, bool baseBold, bool rich)
    {
        var result = new List<(string, Color, bool, int, string?, bool)>();
        var colors = new Stack<Color>();
        var color = baseColor;
        int bold = baseBold ? 1 : 0;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            result.Add((sb.ToString(), color, bold > 0, -1, null, false));
            sb.Clear();
        }
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n') { Flush(); result.Add(("", color, bold > 0, -1, null, true)); i++; continue; }
            if (ch == '\r') { i++; continue; }
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    string lower = tag.ToLowerInvariant();
                    bool handled = true;
                    if (lower == "b") { Flush(); bold++; }
                    else if (lower == "/b") { Flush(); if (bold > (baseBold ? 1 : 0)) bold--; }
                    else if (lower.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHex(Unquote(tag[6..]), out var c))
                    { Flush(); colors.Push(color); color = c; }
                    else if (lower == "/color") { Flush(); if (colors.Count > 0) color = colors.Pop(); }
                    else if (lower == "br") { Flush(); result.Add(("", color, bold > 0, -1, null, true)); }
                    else if (lower.StartsWith("sprite", StringComparison.Ordinal) && TryParseSprite(tag, out int index, out string? name))
                    { Flush(); result.Add(("", color, bold > 0, index, name, false)); }
                    else handled = false;
                    if (handled) { i = close + 1; continue; }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return result;
    }

    private static string Unquote(string s)
    {
        s = s.Trim();
        // Strips one pair of matching quotes. The length test keeps a lone quote from counting as
        // both ends.
        return s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;
    }

    /// <summary>Reads "sprite=N", "sprite index=N" or "sprite name=X" (quotes optional).</summary>
    private static bool TryParseSprite(string tag, out int index, out string? name)
    {
        index = -1; name = null;
        var rest = tag[6..].Trim();
        if (rest.StartsWith('='))
            return int.TryParse(Unquote(rest[1..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
        if (rest.StartsWith("name", StringComparison.OrdinalIgnoreCase))
        {
            var v = rest[4..].TrimStart();
            if (!v.StartsWith('=')) return false;
            name = Unquote(v[1..]);
            return name.Length > 0;
        }
        if (rest.StartsWith("index", StringComparison.OrdinalIgnoreCase))
        {
            var v = rest[5..].TrimStart();
            return v.StartsWith('=') && int.TryParse(Unquote(v[1..]), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0;
        }
        return false;
    }

    private Sprite? ResolveSprite(int index, string name)
    {
        if (name != null) return SpriteResolver?.Invoke(name);
        var list = Sprites;
        return list != null && index >= 0 && index < list.Count ? list[index] : null;
    }

    // ---- layout ----

    private static bool IsBreakableAlone(char c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x3000 && c <= 0x30FF);

    /// <summary>
    /// The smallest unit of line filling: a word, one space, one wide glyph, a sprite or a forced
    /// break.
    /// </summary>
    private struct Atom
    {
        public string Text;
        public Color Color;
        public bool Bold, Space, NewLine, IsSprite;
        public Sprite Sprite;
        public int SpriteIndex;
        public string SpriteName;
        public float Width;
    }

    private TextLayout Layout(float size, float maxWidth, TextOverflow overflow, bool wrap)
    {
        var m = Fonts.Measurer;
        var layout = new TextLayout { FontSize = size };
        float lineHeight = m.LineHeight(Bold ? 1 : 0, size) * LineSpacing;
        layout.LineHeight = lineHeight;

        // Break the parsed pieces into words, spaces, single wide glyphs and sprites.
        var atoms = new List<Atom>();
        foreach (var piece in Parse(_text, Color, Bold, RichText))
        {
            if (piece.newline) { atoms.Add(new Atom { NewLine = true }); continue; }
            if (piece.spriteIndex >= 0 || piece.spriteName != null)
            {
                var sp = ResolveSprite(piece.spriteIndex, piece.spriteName!);
                float h = size;
                float w = sp == null || sp.Rect.Height <= 0 ? 0 : h * sp.Rect.Width / sp.Rect.Height;
                atoms.Add(new Atom { IsSprite = true, Sprite = sp!, SpriteIndex = piece.spriteIndex, SpriteName = piece.spriteName!, Width = w, Color = piece.color });
                continue;
            }
            var s = piece.text;
            int start = 0;
            for (int k = 0; k <= s.Length; k++)
            {
                bool end = k == s.Length;
                bool split = !end && (char.IsWhiteSpace(s[k]) || IsBreakableAlone(s[k]));
                if (end || split)
                {
                    if (k > start) atoms.Add(new Atom { Text = s[start..k], Color = piece.color, Bold = piece.bold });
                    if (split) atoms.Add(new Atom { Text = s[k].ToString(), Color = piece.color, Bold = piece.bold, Space = char.IsWhiteSpace(s[k]) });
                    start = k + 1;
                }
            }
        }
        for (int k = 0; k < atoms.Count; k++)
        {
            var a = atoms[k];
            if (!a.IsSprite && !a.NewLine) { a.Width = m.Measure(a.Text, a.Bold ? 1 : 0, size).X; atoms[k] = a; }
        }

        // Lines of atoms.
        var lines = new List<List<Atom>> { new() };
        var widths = new List<float> { 0 };
        void NewLine() { lines.Add(new List<Atom>()); widths.Add(0); }
        for (int k = 0; k < atoms.Count; k++)
        {
            var a = atoms[k];
            if (a.NewLine) { NewLine(); continue; }
            var line = lines[^1];
            if (a.Space && line.Count == 0 && lines.Count > 1 && wrap) continue; // no leading space on a wrapped line
            if (wrap && !a.Space && line.Count > 0 && widths[^1] + a.Width > maxWidth + 0.01f)
            {
                NewLine();
                line = lines[^1];
            }
            if (wrap && !a.Space && !a.IsSprite && line.Count == 0 && a.Width > maxWidth + 0.01f && a.Text.Length > 1)
            {
                // A word longer than the line is broken between characters.
                layout.BrokeWord = true;
                int from = 0;
                while (from < a.Text.Length)
                {
                    int take = 1;
                    while (from + take < a.Text.Length &&
                           m.Measure(a.Text.Substring(from, take + 1), a.Bold ? 1 : 0, size).X <= maxWidth + 0.01f) take++;
                    var part = a; part.Text = a.Text.Substring(from, take); part.Width = m.Measure(part.Text, a.Bold ? 1 : 0, size).X;
                    if (lines[^1].Count > 0) NewLine();
                    lines[^1].Add(part); widths[^1] += part.Width;
                    from += take;
                }
                continue;
            }
            line.Add(a);
            widths[^1] += a.Width;
        }

        // Trailing spaces do not count towards a line's width.
        for (int li = 0; li < lines.Count; li++)
        {
            float w = widths[li];
            for (int k = lines[li].Count - 1; k >= 0 && lines[li][k].Space; k--) w -= lines[li][k].Width;
            widths[li] = w;
        }

        int count = lines.Count;
        if (overflow == TextOverflow.Truncate)
        {
            var rectH = RectTransform?.Rect.Height ?? float.PositiveInfinity;
            int fit = Math.Max(0, (int)MathF.Floor((rectH + 0.01f) / lineHeight));
            if (fit < count) { layout.Truncated = true; count = fit; }
        }
        layout.LineCount = count;
        float maxW = 0;
        for (int li = 0; li < count; li++)
        {
            maxW = MathF.Max(maxW, widths[li]);
            float x = 0, top = -li * lineHeight;
            var sb = new StringBuilder();
            float runX = 0, runW = 0;
            Color runColor = default; bool runBold = false, open = false;
            void CloseRun()
            {
                if (open && sb.Length > 0) layout.Runs.Add(new TextRun(sb.ToString(), runX, top, runW, runColor, runBold, li));
                sb.Clear(); open = false; runW = 0;
            }
            foreach (var a in lines[li])
            {
                if (a.IsSprite)
                {
                    CloseRun();
                    float h = size;
                    layout.Sprites.Add(new TextSprite(a.Sprite, a.SpriteIndex, a.SpriteName, x, top - lineHeight + (lineHeight - h) / 2f, a.Width, h, li));
                    x += a.Width;
                    continue;
                }
                if (!open || a.Color != runColor || a.Bold != runBold)
                {
                    CloseRun();
                    open = true; runX = x; runColor = a.Color; runBold = a.Bold;
                }
                sb.Append(a.Text);
                runW += a.Width;
                x += a.Width;
            }
            CloseRun();
        }
        layout.Size = new Vector2(maxW, count * lineHeight);
        layout.Widths = widths;
        return layout;
    }

    /// <summary>Moves runs and sprites from block coordinates (left edge, top at 0) into the rectangle by the alignment.</summary>
    private void Align(TextLayout layout, Vector2 rectSize)
    {
        var r = RectTransform?.Rect ?? default;
        int a = (int)Alignment;
        // Relies on the order of TextAnchor: the remainder is the column and the whole quotient
        // the row, each mapped to 0, 0.5 or 1. LowerCenter is 7, which gives 0.5 across and 1
        // down.
        float hx = (a % 3) / 2f, vy = (a / 3) / 2f;
        // Shares out the free height by vy. In a rectangle 100 high, a middle-aligned block of 40
        // starts 30 below the top edge; a block of 140 starts 20 above it and overflows equally at
        // both ends.
        float top = r.YMax - (rectSize.Y - layout.Size.Y) * vy;
        for (int i = 0; i < layout.Runs.Count; i++)
        {
            var run = layout.Runs[i];
            float lineW = layout.Widths[run.Line];
            // Each line is shifted by its own width, trailing spaces excluded, so centred and
            // right-aligned lines line up individually. Sprites below use the same offset and stay
            // beside their text.
            float dx = r.XMin + (rectSize.X - lineW) * hx;
            layout.Runs[i] = run with { X = run.X + dx, Top = run.Top + top };
        }
        for (int i = 0; i < layout.Sprites.Count; i++)
        {
            var s = layout.Sprites[i];
            float lineW = layout.Widths[s.Line];
            float dx = r.XMin + (rectSize.X - lineW) * hx;
            layout.Sprites[i] = s with { X = s.X + dx, Bottom = s.Bottom + top };
        }
    }

    public override void Emit(UiBatch batch)
    {
        var layout = GetLayout();
        var m = Transform.WorldMatrix * batch.ToWindow;
        // The image of the local x axis in window space. Its length gives the scale and its
        // direction the rotation, because a text item takes a position, a size and an angle rather
        // than a matrix; a different scale along y is not reflected in the font size.
        var basisX = new Vector2(m.M11, m.M12);
        float scale = basisX.Length();
        float rotation = MathF.Atan2(-basisX.Y, basisX.X); // counter-clockwise on screen, as the transforms turn
        float alpha = batch.Alpha * Tint.A;
        foreach (var run in layout.Runs)
        {
            var c = run.Color * Tint;
            // Alpha is set explicitly so that the run's, the batch's and the tint's alpha each
            // count once: 0.5, 0.5 and 1 give 0.25. A run that ends at zero is skipped together
            // with its outline.
            c.A = run.Color.A * alpha;
            if (c.A <= 0f) continue;
            var item = new DrawItem
            {
                Text = run.Text,
                FontStyle = run.Bold ? 1 : 0,
                FontSize = layout.FontSize * scale,
                Position = Vector2.Transform(new Vector2(run.X, run.Top), m),
                Rotation = rotation,
                Color = c,
                OutlineColor = OutlineColor.WithAlpha(OutlineColor.A * alpha),
                OutlineWidth = OutlineWidth * scale,
            };
            batch.Context.AddText(item);
        }
        foreach (var s in layout.Sprites)
        {
            if (s.Sprite == null) continue;
            var c = Color.White * Tint;
            c.A *= alpha;
            var local = new Rect(s.X, s.Bottom, s.Width, s.Height);
            batch.AddQuad(this, s.Sprite.Texture, UiQuad.FromRect(local, s.Sprite.Rect), c);
        }
    }
}

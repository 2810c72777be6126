using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using PassBreaker.Engine;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// The monospace font, rasterised once per pixel size that is actually drawn, so every glyph is
/// drawn one texel to one pixel at any window size. Sizes not used for a while are let go.
/// </summary>
internal sealed unsafe class FontCache : IAdditiveMeasure, IDisposable
{
    private const int MaxSizes = 24;
    private const float LineFactor = 1.2f;

    // raylib's padding around each glyph of a TrueType atlas
    private const int GlyphPadding = 4;

    private readonly Dictionary<int, SizedFont> sizes = new();

    // sizes rasterised on the thread pool before the first frame asks for them; a Get only uploads the atlas
    private readonly ConcurrentDictionary<int, Task<Rasterised?>> early = new();
    private readonly int[] codepoints;
    private readonly TrueTypeMetrics? metrics;
    private readonly byte[]? file;
    private readonly float emPerSize;

    // the advances of Latin-1, in units of the size, read for every character measured or drawn
    private readonly float[] latin;
    private long useCounter;
    private float defaultAdvance;

    // the size asked for last: the lines of one widget and the glyphs of the rain ask for the same one in a row
    private int lastSize = -1;
    private SizedFont? lastFont;

    private FontCache(string? path, int[] codepoints, TrueTypeMetrics? metrics, byte[]? file = null)
    {
        Path = path;
        this.file = file;
        this.codepoints = codepoints;
        this.metrics = metrics;
        // raylib sizes a font so that ascent plus descent is the pixel size
        emPerSize = metrics == null ? 1 : 1f / (metrics.Ascent + metrics.Descent);
        latin = new float[metrics == null ? 0 : 256];
        for (var c = 0; c < latin.Length; c++)
        {
            latin[c] = metrics!.Advance(c) * emPerSize;
        }
    }

    /// <summary>The TrueType file in use; null means Raylib's built-in font.</summary>
    public string? Path { get; }

    /// <summary>ASCII, Latin-1 and the few symbols the game draws.</summary>
    public static int[] Glyphs()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange(
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x2715, 0x25A0, 0x25A1, 0x25B2, 0x25BC,
            0x25CF, 0x25CB, 0x2605, 0x2665, 0x26A0, 0x221E,
        ]);
        return list.ToArray();
    }

    /// <summary>The game's own font, shipped in its content beside its license.</summary>
    public static string ShippedFont => System.IO.Path.Combine(AppContext.BaseDirectory, "content", "fonts", "DejaVuSansMono.ttf");

    /// <summary>
    /// The fonts to try, best first: the shipped one (the same letters on every machine, whatever
    /// fontconfig prefers), then fc-match's monospace font, then well-known paths.
    /// </summary>
    public static IEnumerable<string> MonospaceFonts(Log log, string shipped)
    {
        if (IsTrueType(shipped))
        {
            yield return shipped;
        }
        else
        {
            log.Warning("The game's font " + shipped + " is missing; looking for a monospace font on this machine");
        }

        var fromFc = AskFontconfig(log);
        if (fromFc != null && IsTrueType(fromFc))
        {
            yield return fromFc;
        }

        string[] known =
        {
            "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf",
            "/usr/share/fonts/TTF/DejaVuSansMono.ttf",
            "/usr/share/fonts/dejavu/DejaVuSansMono.ttf",
            "/usr/share/fonts/truetype/liberation/LiberationMono-Regular.ttf",
            "/usr/share/fonts/truetype/freefont/FreeMono.ttf",
            "/usr/share/fonts/truetype/ubuntu/UbuntuMono-R.ttf",
            "/System/Library/Fonts/Menlo.ttc",
            "C:\\Windows\\Fonts\\consola.ttf",
        };
        foreach (var k in known.Where(IsTrueType))
        {
            yield return k;
        }
    }

    private static bool IsTrueType(string p) => File.Exists(p) && p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase);

    private static string? AskFontconfig(Log log)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("monospace");
            using var p = Process.Start(info);
            if (p == null)
            {
                return null;
            }

            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }

            return output.Length > 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            log.Info("fc-match is not installed; trying known font paths");
            return null;
        }
    }

    /// <summary>Finds the font and reads its metrics; call once the window exists.</summary>
    public static FontCache Create(Log log)
    {
        var glyphs = Glyphs();
        foreach (var path in MonospaceFonts(log, ShippedFont).Distinct())
        {
            var (m, bytes) = TryReadMetrics(path, glyphs);
            if (m != null)
            {
                log.Info("Font: " + path);
                return new FontCache(path, glyphs, m, bytes);
            }

            log.Warning("Font " + path + " could not be read");
        }

        log.Warning("No monospace TrueType font found; using Raylib's built-in font");
        var cache = new FontCache(null, glyphs, null);
        var def = Raylib.GetFontDefault();
        var g = Raylib.GetGlyphInfo(def, 'M');
        cache.defaultAdvance = (g.AdvanceX > 0 ? g.AdvanceX : def.BaseSize * 0.6f) / def.BaseSize;
        return cache;
    }

    private static (TrueTypeMetrics? Metrics, byte[]? File) TryReadMetrics(string path, int[] glyphs)
    {
        try
        {
            var bytes = File.ReadAllBytes(path);
            return (TrueTypeMetrics.TryRead(bytes, glyphs), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, null);
        }
    }

    /// <summary>
    /// Starts rasterising these pixel sizes on the thread pool (no GL is touched there), so that the first
    /// <see cref="Get"/> of each only uploads its atlas: the sizes a first frame draws, found while the
    /// window opens. The glyphs are made as raylib's own loading makes them, pixel for pixel.
    /// </summary>
    public void Rasterise(IEnumerable<int> pixelSizes)
    {
        if (Path == null || file == null)
        {
            return;
        }

        var planned = new List<(int Px, TaskCompletionSource<Rasterised?> Done)>();
        foreach (var size in pixelSizes)
        {
            var px = Math.Clamp(size, 4, 512);
            if (!early.ContainsKey(px))
            {
                var done = new TaskCompletionSource<Rasterised?>(TaskCreationOptions.RunContinuationsAsynchronously);
                early[px] = done.Task;
                planned.Add((px, done));
            }
        }

        // one after another on one thread: each size is ready as soon as it is made, and no thread is added for it
        _ = Task.Run(() =>
        {
            foreach (var (px, done) in planned)
            {
                done.SetResult(RasteriseNow(file, codepoints, px));
            }
        });
    }

    /// <summary>How many sizes so far came from an atlas rasterised ahead, and how many were rasterised when first drawn.</summary>
    public (int Ahead, int WhenDrawn) Made => (madeAhead, madeWhenDrawn);

    private int madeAhead;
    private int madeWhenDrawn;

    // LoadFontEx's work up to its texture upload, which must wait for the window's thread
    private static Rasterised? RasteriseNow(byte[] file, int[] codepoints, int px)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, px, points, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            return null;
        }

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, GlyphPadding, 0);
        for (var i = 0; i < codepoints.Length; i++)
        {
            // each glyph keeps its own copy of the atlas's pixels, as a loaded font's do
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        return new Rasterised(glyphs, recs, atlas);
    }

    private Font Load(int px)
    {
        if (early.TryRemove(px, out var pending) && pending.GetAwaiter().GetResult() is { } r)
        {
            madeAhead++;
            var font = new Font { BaseSize = px, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs, Texture = Raylib.LoadTextureFromImage(r.Atlas) };
            Raylib.UnloadImage(r.Atlas);
            return font;
        }

        madeWhenDrawn++;
        return Raylib.LoadFontEx(Path!, px, codepoints, codepoints.Length);
    }

    private sealed class Rasterised(GlyphInfo* glyphs, Rectangle* recs, Image atlas)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;
    }

    /// <summary>The font rasterised at <paramref name="pixelSize"/>.</summary>
    public Font Get(int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        useCounter++;
        if (Path == null)
        {
            return Raylib.GetFontDefault();
        }

        if (pixelSize == lastSize)
        {
            lastFont!.LastUsed = useCounter;
            return lastFont.Font;
        }

        // a lookup, not a rewrite: this runs for every line and every rain glyph drawn
        if (sizes.TryGetValue(pixelSize, out var entry))
        {
            entry.LastUsed = useCounter;
            lastSize = pixelSize;
            lastFont = entry;
            return entry.Font;
        }

        if (sizes.Count >= MaxSizes)
        {
            var oldest = sizes.MinBy(kv => kv.Value.LastUsed);
            Raylib.UnloadFont(oldest.Value.Font);
            sizes.Remove(oldest.Key);
        }

        var font = Load(pixelSize);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        lastFont = sizes[pixelSize] = new SizedFont(font) { LastUsed = useCounter };
        lastSize = pixelSize;
        return font;
    }

    public int LoadedSizes => sizes.Count;

    /// <summary>Advance of one character in units of the font size.</summary>
    public float Advance(int codepoint) => (uint)codepoint < (uint)latin.Length
        ? latin[codepoint]
        : metrics == null ? defaultAdvance : metrics.Advance(codepoint) * emPerSize;

    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += Advance(c);
        }

        return w * fontSize;
    }

    float IAdditiveMeasure.Advance(char c) => Advance(c);

    public float WidthOf(float advances, float fontSize) => advances * fontSize;

    public float LineHeight(float fontSize) => fontSize * LineFactor;

    /// <summary>
    /// Draws one line with its top-left at <paramref name="topLeft"/> (screen pixels); each glyph
    /// sits at its measured place, rounded to whole pixels so it stays sharp.
    /// </summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 topLeft, float pixelSize, Color color)
    {
        var px = (int)MathF.Round(pixelSize);
        if (px < 1 || text.Length == 0)
        {
            return;
        }

        var font = Get(px);
        var drawSize = Path == null ? px : font.BaseSize;
        // the glyph box is one size tall; centre it in the taller line
        var y = MathF.Round(topLeft.Y + (px * (LineFactor - 1) / 2));
        var x = topLeft.X;
        foreach (var c in text)
        {
            if (c != ' ')
            {
                Paint.Glyph(font, c, new Vector2(MathF.Round(x), y), drawSize, color);
            }

            x += Advance(c) * pixelSize;
        }
    }

    /// <summary>Lets go of the sizes rasterised ahead that were not drawn after all: they only take memory.</summary>
    public void DropUnused()
    {
        foreach (var pending in early.Values)
        {
            if (pending.GetAwaiter().GetResult() is { } r)
            {
                Raylib.UnloadFontData(r.Glyphs, codepoints.Length);
                Raylib.MemFree(r.Recs);
                Raylib.UnloadImage(r.Atlas);
            }
        }

        early.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in sizes.Values)
        {
            Raylib.UnloadFont(entry.Font);
        }

        sizes.Clear();
        lastSize = -1;
        lastFont = null;
        DropUnused();
    }

    private sealed class SizedFont(Font font)
    {
        public Font Font { get; } = font;

        public long LastUsed { get; set; }
    }
}

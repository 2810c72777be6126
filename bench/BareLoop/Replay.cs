/*
 * Turns a recorded frame into a list of drawing calls that can be repeated without touching JSON
 * again. Read parses the file into calls and into lists of the fonts and images they need, and
 * works without a window. Load then creates those resources in the same order, so the index stored
 * in a call picks the right one. Draw walks the calls once per frame, and Unload frees the
 * resources while the window is still open. The order is therefore Read, open the window, Load,
 * Draw as often as wanted, Unload.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;

namespace PassBreaker.Bench.BareLoop;

/// <summary>
/// A frame the game recorded with --record-frame (JSON lines, one drawing call a line), read once
/// and drawn with the same Raylib calls, fonts (file, pixel size, glyph set, filter) and textures.
/// </summary>
internal sealed class Replay
{
    /// <summary>
    /// Each value is produced by one case in Read and carried out by one case in Draw. Draw has no
    /// default case, so a value added only here and in Read would be skipped silently.
    /// </summary>
    private enum Op
    {
        Clear,
        NoBackfaceCulling,
        Scissor,
        NoScissor,
        Rect,
        RectLines,
        Rounded,
        RoundedLines,
        Ring,
        Triangle,
        Circle,
        Sector,
        Texture,
        TexturedTriangles,
        Turn,
        EndTurn,
        Text,
    }

    /// <summary>
    /// One shape for all operations; the meaning of A to D depends on Op. Ring uses inner radius,
    /// outer radius, start and end; Sector uses radius, start and end; RoundedLines uses roundness
    /// and thickness; Text uses size and y. Data holds a centre or pivot (2 numbers), triangle
    /// corners (6), textured vertices (4 each) or the x of each glyph. Resource indexes fonts for
    /// Text and images for the two textured operations, and is a meaningless 0 elsewhere.
    /// </summary>
    private readonly record struct Call(Op Op, Color Color, Rectangle Rect, Rectangle Source, float A, float B, float C, float D, int Segments, int Resource, float[]? Data, int[]? Codes);

    private readonly List<Call> calls = new();
    /// <summary>
    /// Position here equals position in fonts after Load. A null File stands for raylib's default
    /// font.
    /// </summary>
    private readonly List<(string? File, int Size, int[] Glyphs)> fontFiles = new();
    private readonly List<(string File, TextureFilter Filter, TextureWrap Wrap, bool Mipmaps)> imageFiles = new();
    /// <summary>
    /// Empty until Load has run, so Draw cannot handle text or textures before that.
    /// </summary>
    private Font[] fonts = [];
    private Texture2D[] images = [];

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int Count => calls.Count;

    public static Replay Read(string path)
    {
        var r = new Replay();
        // Maps the ids in the recording to list positions: if fonts 7 and 9 are declared in that
        // order, they become 0 and 1. A font or image line must precede the calls that use it, or
        // the lookup throws. Declaring an id again affects later calls only, since earlier ones
        // already hold their index.
        var fontIndex = new Dictionary<uint, int>();
        var imageIndex = new Dictionary<uint, int>();
        var n = 0;
        foreach (var line in File.ReadLines(path))
        {
            // Counted before blank lines are skipped, so error messages give the true line number
            // in the file.
            n++;
            if (line.Length == 0)
            {
                continue;
            }

            // Disposed after each line, so whatever a call keeps must be copied out as strings,
            // numbers or new arrays, never as a JsonElement.
            using var doc = JsonDocument.Parse(line);
            var e = doc.RootElement;
            var op = e.GetProperty("op").GetString();
            switch (op)
            {
                case "window":
                    r.Width = e.GetProperty("width").GetInt32();
                    r.Height = e.GetProperty("height").GetInt32();
                    break;
                case "font":
                    // Count is taken before the Add below, so it is the index the new entry will
                    // get.
                    fontIndex[e.GetProperty("id").GetUInt32()] = r.fontFiles.Count;
                    var file = e.GetProperty("file").GetString();
                    // The "file" property must exist but may be null; size and glyphs are read
                    // only when it is not.
                    r.fontFiles.Add(file == null
                        ? (null, 0, [])
                        : (file, e.GetProperty("size").GetInt32(), e.GetProperty("glyphs").EnumerateArray().Select(g => g.GetInt32()).ToArray()));
                    break;
                case "image":
                    imageIndex[e.GetProperty("id").GetUInt32()] = r.imageFiles.Count;
                    // Filter, wrap and mipmaps are optional. A missing or unrecognised filter
                    // means bilinear, such a wrap means repeat, and missing mipmaps means none.
                    var filter = e.TryGetProperty("filter", out var fe) && fe.GetString() == "trilinear" ? TextureFilter.Trilinear : TextureFilter.Bilinear;
                    var wrap = e.TryGetProperty("wrap", out var we) && we.GetString() == "clamp" ? TextureWrap.Clamp : TextureWrap.Repeat;
                    var mipmaps = e.TryGetProperty("mipmaps", out var me) && me.GetBoolean();
                    r.imageFiles.Add((e.GetProperty("file").GetString() ?? throw new FormatException("line " + n + ": an image without its file"), filter, wrap, mipmaps));
                    break;
                case "clear":
                    r.calls.Add(new Call(Op.Clear, ColorOf(e), default, default, 0, 0, 0, 0, 0, 0, null, null));
                    break;
                case "noBackfaceCulling":
                    r.calls.Add(new Call(Op.NoBackfaceCulling, default, default, default, 0, 0, 0, 0, 0, 0, null, null));
                    break;
                case "scissor":
                    r.calls.Add(new Call(Op.Scissor, default, RectOf(e, "rect"), default, 0, 0, 0, 0, 0, 0, null, null));
                    break;
                case "noScissor":
                    r.calls.Add(new Call(Op.NoScissor, default, default, default, 0, 0, 0, 0, 0, 0, null, null));
                    break;
                case "rect":
                    r.calls.Add(new Call(Op.Rect, ColorOf(e), RectOf(e, "rect"), default, 0, 0, 0, 0, 0, 0, null, null));
                    break;
                case "rectLines":
                    r.calls.Add(new Call(Op.RectLines, ColorOf(e), RectOf(e, "rect"), default, F(e, "thick"), 0, 0, 0, 0, 0, null, null));
                    break;
                case "rounded":
                    r.calls.Add(new Call(Op.Rounded, ColorOf(e), RectOf(e, "rect"), default, F(e, "roundness"), 0, 0, 0, I(e, "segments"), 0, null, null));
                    break;
                case "roundedLines":
                    r.calls.Add(new Call(Op.RoundedLines, ColorOf(e), RectOf(e, "rect"), default, F(e, "roundness"), F(e, "thick"), 0, 0, I(e, "segments"), 0, null, null));
                    break;
                case "ring":
                    r.calls.Add(new Call(Op.Ring, ColorOf(e), default, default, F(e, "inner"), F(e, "outer"), F(e, "start"), F(e, "end"), I(e, "segments"), 0, Floats(e, "centre"), null));
                    break;
                case "triangle":
                    r.calls.Add(new Call(Op.Triangle, ColorOf(e), default, default, 0, 0, 0, 0, 0, 0, Floats(e, "points"), null));
                    break;
                case "circle":
                    r.calls.Add(new Call(Op.Circle, ColorOf(e), default, default, F(e, "radius"), 0, 0, 0, 0, 0, Floats(e, "centre"), null));
                    break;
                case "sector":
                    r.calls.Add(new Call(Op.Sector, ColorOf(e), default, default, F(e, "radius"), F(e, "start"), F(e, "end"), 0, I(e, "segments"), 0, Floats(e, "centre"), null));
                    break;
                case "texture":
                    r.calls.Add(new Call(Op.Texture, ColorOf(e), RectOf(e, "dest"), RectOf(e, "source"), 0, 0, 0, 0, 0, imageIndex[e.GetProperty("texture").GetUInt32()], null, null));
                    break;
                case "texturedTriangles":
                    r.calls.Add(new Call(Op.TexturedTriangles, ColorOf(e), default, default, 0, 0, 0, 0, 0, imageIndex[e.GetProperty("texture").GetUInt32()], Floats(e, "vertices"), null));
                    break;
                case "turn":
                    r.calls.Add(new Call(Op.Turn, default, default, default, F(e, "degrees"), 0, 0, 0, 0, 0, Floats(e, "pivot"), null));
                    break;
                case "endTurn":
                    r.calls.Add(new Call(Op.EndTurn, default, default, default, 0, 0, 0, 0, 0, 0, null, null));
                    break;
                case "text":
                    var text = e.GetProperty("text").GetString() ?? "";
                    // one glyph per UTF-16 unit, as the game draws them
                    var codes = text.Select(ch => (int)ch).ToArray();
                    var xs = Floats(e, "x");
                    // Draw indexes both arrays with the same i, so they must match: "abc" needs
                    // exactly three x values. A character outside the basic plane is two UTF-16
                    // units and so needs two.
                    if (xs.Length != codes.Length)
                    {
                        throw new FormatException("line " + n + ": " + codes.Length + " glyphs but " + xs.Length + " places");
                    }

                    r.calls.Add(new Call(Op.Text, ColorOf(e), default, default, F(e, "size"), F(e, "y"), 0, 0, 0, fontIndex[e.GetProperty("font").GetUInt32()], xs, codes));
                    break;
                default:
                    throw new FormatException("line " + n + ": unknown call '" + op + "'");
            }
        }

        // Both stay 0 when there is no "window" line, which makes that line compulsory.
        if (r.Width <= 0 || r.Height <= 0)
        {
            throw new FormatException("no window size in " + path);
        }

        return r;
    }

    /// <summary>Loads the fonts and images; the window must be open.</summary>
    public void Load()
    {
        // ToArray forces the lazy Select to run now, while the window is open, and keeps the order
        // of fontFiles.
        fonts = fontFiles.Select(f =>
        {
            if (f.File == null)
            {
                return Raylib.GetFontDefault();
            }

            // Only the recorded glyphs are rasterised, at the recorded pixel size.
            var font = Raylib.LoadFontEx(f.File, f.Size, f.Glyphs, f.Glyphs.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return font;
        }).ToArray();
        images = imageFiles.Select(m =>
        {
            var tex = Raylib.LoadTexture(m.File);
            // Has to come before the filter is set: it updates the mipmap count in tex, and raylib
            // applies trilinear filtering only to a texture that has mipmaps.
            if (m.Mipmaps)
            {
                Raylib.GenTextureMipmaps(ref tex);
            }

            Raylib.SetTextureFilter(tex, m.Filter);
            Raylib.SetTextureWrap(tex, m.Wrap);
            return tex;
        }).ToArray();
    }

    public void Unload()
    {
        for (var i = 0; i < fonts.Length; i++)
        {
            // The default font belongs to raylib, which frees it when the window closes.
            if (fontFiles[i].File != null)
            {
                Raylib.UnloadFont(fonts[i]);
            }
        }

        foreach (var t in images)
        {
            Raylib.UnloadTexture(t);
        }
    }

    /// <summary>The recorded frame, between BeginDrawing and EndDrawing.</summary>
    public void Draw()
    {
        // The span and the ref loop variable avoid copying the large Call struct for each
        // operation on each frame. The list must not grow or shrink while the span is in use; only
        // Read adds to it.
        var all = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        foreach (ref readonly var c in all)
        {
            var d = c.Data;
            switch (c.Op)
            {
                case Op.Clear:
                    Raylib.ClearBackground(c.Color);
                    break;
                case Op.NoBackfaceCulling:
                    Rlgl.DisableBackfaceCulling();
                    break;
                case Op.Scissor:
                    // The casts drop the fraction, so an edge at 10.7 becomes 10.
                    Raylib.BeginScissorMode((int)c.Rect.X, (int)c.Rect.Y, (int)c.Rect.Width, (int)c.Rect.Height);
                    break;
                case Op.NoScissor:
                    Raylib.EndScissorMode();
                    break;
                case Op.Rect:
                    Raylib.DrawRectangleRec(c.Rect, c.Color);
                    break;
                case Op.RectLines:
                    Raylib.DrawRectangleLinesEx(c.Rect, c.A, c.Color);
                    break;
                case Op.Rounded:
                    Raylib.DrawRectangleRounded(c.Rect, c.A, c.Segments, c.Color);
                    break;
                case Op.RoundedLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.Rect, c.A, c.Segments, c.B, c.Color);
                    break;
                case Op.Ring:
                    Raylib.DrawRing(new Vector2(d![0], d[1]), c.A, c.B, c.C, c.D, c.Segments, c.Color);
                    break;
                case Op.Triangle:
                    Raylib.DrawTriangle(new Vector2(d![0], d[1]), new Vector2(d[2], d[3]), new Vector2(d[4], d[5]), c.Color);
                    break;
                case Op.Circle:
                    Raylib.DrawCircleV(new Vector2(d![0], d[1]), c.A, c.Color);
                    break;
                case Op.Sector:
                    Raylib.DrawCircleSector(new Vector2(d![0], d[1]), c.A, c.B, c.C, c.Segments, c.Color);
                    break;
                case Op.Texture:
                    // Origin and rotation are zero because turning is recorded separately, as Turn
                    // and EndTurn around the call.
                    Raylib.DrawTexturePro(images[c.Resource], c.Source, c.Rect, Vector2.Zero, 0, c.Color);
                    break;
                case Op.TexturedTriangles:
                    TexturedTriangles(images[c.Resource], c.Color, d!);
                    break;
                case Op.Turn:
                    // Rotates what follows about the pivot; the transforms act on a point in
                    // reverse order of these lines. With pivot (100, 50) and 90 degrees, (110, 50)
                    // becomes (10, 0), then (0, 10), then (100, 60). The push needs a matching
                    // EndTurn, or the turn would carry on into later calls.
                    Rlgl.PushMatrix();
                    Rlgl.Translatef(d![0], d[1], 0);
                    Rlgl.Rotatef(c.A, 0, 0, 1);
                    Rlgl.Translatef(-d[0], -d[1], 0);
                    break;
                case Op.EndTurn:
                    Rlgl.PopMatrix();
                    break;
                case Op.Text:
                    var font = fonts[c.Resource];
                    var codes = c.Codes!;
                    // Each glyph goes to its recorded x on a shared y, so raylib does no spacing
                    // or line layout of its own.
                    for (var i = 0; i < codes.Length; i++)
                    {
                        Raylib.DrawTextCodepoint(font, codes[i], new Vector2(d![i], c.B), c.A, c.Color);
                    }

                    break;
            }
        }
    }

    private static void TexturedTriangles(Texture2D tex, Color tint, float[] v)
    {
        // Submits the shapes queued so far, so that they stay beneath these triangles as in the
        // recorded order. The second flush does the same for the triangles before later calls.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        // Each vertex is four numbers, u, v, x, y, so a triangle takes 12 and an array of 36 draws
        // three. The condition i + 3 < v.Length ignores an incomplete vertex at the end.
        for (var i = 0; i + 3 < v.Length; i += 4)
        {
            Rlgl.TexCoord2f(v[i], v[i + 1]);
            Rlgl.Vertex2f(v[i + 2], v[i + 3]);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Throws KeyNotFoundException if the property is missing and InvalidOperationException if it
    /// is not a number; Program reports both as an unreadable replay.
    /// </summary>
    private static float F(JsonElement e, string name) => e.GetProperty(name).GetSingle();

    private static int I(JsonElement e, string name) => e.GetProperty(name).GetInt32();

    private static float[] Floats(JsonElement e, string name) => e.GetProperty(name).EnumerateArray().Select(v => v.GetSingle()).ToArray();

    private static Rectangle RectOf(JsonElement e, string name)
    {
        var f = Floats(e, name);
        return f.Length == 4 ? new Rectangle(f[0], f[1], f[2], f[3]) : throw new FormatException(name + " needs four numbers");
    }

    private static Color ColorOf(JsonElement e)
    {
        // Order is red, green, blue, alpha. GetByte throws FormatException outside 0 to 255, so a
        // value such as 256 is rejected rather than wrapped.
        var c = e.GetProperty("color").EnumerateArray().Select(v => v.GetByte()).ToArray();
        return c.Length == 4 ? new Color(c[0], c[1], c[2], c[3]) : throw new FormatException("a colour needs four numbers");
    }
}

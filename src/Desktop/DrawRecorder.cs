/*
 * Turns drawing calls into JSON lines held in memory until Save writes them out. Each public call
 * opens an object through Begin, writes its arguments and closes it with End, while Glyph only
 * adds to a pending text run, which the next Begin, a glyph of another style or line, or Save
 * turns into one line. Fonts and textures are described before the call that uses them, once per
 * id. Texture descriptions come from a static table filled through NameTexture and shared by all
 * recorders; the rest of the state belongs to one instance and is not locked.
 */
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// The drawing calls of one frame as JSON lines, one call a line, in the order drawn. A font or a
/// texture is described (file, pixel size, glyphs, filter) on a line of its own before its first
/// use; the glyphs of one text line are kept together as one "text" call with each glyph's place.
/// bench/BareLoop replays such a file, drawing the same pixels.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "the JSON writer writes into an in-memory buffer; there is nothing to release")]
internal sealed class DrawRecorder
{
    /// <summary>How each texture was made, by texture id: its image file (none when painted), filter, wrap and mipmaps.</summary>
    private static readonly Dictionary<uint, (string? File, string Filter, string Wrap, bool Mipmaps)> TextureMakes = new();

    /// <summary>
    /// Holds the whole record; it starts at 64 KiB and grows as needed, since nothing reaches the
    /// disk before Save.
    /// </summary>
    private readonly ArrayBufferWriter<byte> buffer = new(1 << 16);
    private readonly Utf8JsonWriter json;
    private readonly string? fontFile;
    private readonly HashSet<uint> fonts = new();
    private readonly HashSet<uint> textures = new();
    /// <summary>
    /// Kept as texture handles, not pixels: Save reads the pixels back, so these textures must
    /// still be loaded then, and the images show what they hold at that moment.
    /// </summary>
    private readonly List<(Texture2D Texture, string File)> painted = new();
    private readonly string pictures = "";
    private readonly StringBuilder runText = new();
    private readonly List<float> runX = new();
    /// <summary>
    /// Style shared by the pending glyphs; it has meaning only while runX is not empty.
    /// </summary>
    private (uint Font, float Size, Color Color, float Y) run;

    /// <param name="path">where the record goes; painted textures are written beside it, named after it</param>
    public DrawRecorder(string path, string? fontFile, int width, int height)
    {
        Path = System.IO.Path.GetFullPath(path);
        pictures = Path + ".";
        this.fontFile = fontFile;
        json = new Utf8JsonWriter(buffer);
        // The first line gives the window's size, so Calls is already 1 when the constructor
        // returns.
        Begin("window");
        json.WriteNumber("width", width);
        json.WriteNumber("height", height);
        End();
    }

    public string Path { get; }

    /// <summary>Calls recorded so far, text runs counted once.</summary>
    public int Calls { get; private set; }

    /// <param name="file">the image file it was loaded from; null for a texture painted by the game</param>
    public static void NameTexture(uint id, string? file, string filter, string wrap, bool mipmaps)
    {
        // A later call with the same id replaces the entry. A recorder reads it when that texture
        // is first drawn, so naming it after that does not change a line already written.
        lock (TextureMakes)
        {
            TextureMakes[id] = (file, filter, wrap, mipmaps);
        }
    }

    public void Op(string op)
    {
        Begin(op);
        End();
    }

    public void Clear(Color c)
    {
        Begin("clear");
        WriteColor("color", c);
        End();
    }

    public void Scissor(int x, int y, int w, int h)
    {
        Begin("scissor");
        json.WriteStartArray("rect");
        json.WriteNumberValue(x);
        json.WriteNumberValue(y);
        json.WriteNumberValue(w);
        json.WriteNumberValue(h);
        json.WriteEndArray();
        End();
    }

    public void Rect(string op, Rectangle r, Color c)
    {
        Begin(op);
        WriteRect("rect", r);
        WriteColor("color", c);
        End();
    }

    public void RectLines(Rectangle r, float thick, Color c)
    {
        Begin("rectLines");
        WriteRect("rect", r);
        json.WriteNumber("thick", thick);
        WriteColor("color", c);
        End();
    }

    /// <summary>
    /// A null thick means the filled shape: the op is "rounded" and no "thick" property is written.
    /// Any value, even 0, gives "roundedLines" with its thickness.
    /// </summary>
    public void Rounded(Rectangle r, float roundness, int segments, float? thick, Color c)
    {
        Begin(thick == null ? "rounded" : "roundedLines");
        WriteRect("rect", r);
        json.WriteNumber("roundness", roundness);
        json.WriteNumber("segments", segments);
        if (thick is float t)
        {
            json.WriteNumber("thick", t);
        }

        WriteColor("color", c);
        End();
    }

    public void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Color c)
    {
        Begin("ring");
        WritePoints("centre", centre);
        json.WriteNumber("inner", inner);
        json.WriteNumber("outer", outer);
        json.WriteNumber("start", start);
        json.WriteNumber("end", end);
        json.WriteNumber("segments", segments);
        WriteColor("color", c);
        End();
    }

    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Begin("triangle");
        WritePoints("points", a, b, c);
        WriteColor("color", color);
        End();
    }

    public void Circle(Vector2 centre, float radius, Color c)
    {
        Begin("circle");
        WritePoints("centre", centre);
        json.WriteNumber("radius", radius);
        WriteColor("color", c);
        End();
    }

    public void Sector(Vector2 centre, float radius, float start, float end, int segments, Color c)
    {
        Begin("sector");
        WritePoints("centre", centre);
        json.WriteNumber("radius", radius);
        json.WriteNumber("start", start);
        json.WriteNumber("end", end);
        json.WriteNumber("segments", segments);
        WriteColor("color", c);
        End();
    }

    public void Texture(Texture2D tex, Rectangle source, Rectangle dest, Color tint)
    {
        // Must come before Begin, because the description is a JSON line of its own and cannot
        // start inside an open object.
        DescribeTexture(tex);
        Begin("texture");
        json.WriteNumber("texture", tex.Id);
        WriteRect("source", source);
        WriteRect("dest", dest);
        WriteColor("color", tint);
        End();
    }

    /// <summary>
    /// The vertices go out as one flat array in the caller's order. As with every float here, NaN
    /// or infinity makes the JSON writer throw.
    /// </summary>
    public void TexturedTriangles(Texture2D tex, Color tint, ReadOnlySpan<float> vertices)
    {
        DescribeTexture(tex);
        Begin("texturedTriangles");
        json.WriteNumber("texture", tex.Id);
        WriteColor("color", tint);
        json.WriteStartArray("vertices");
        foreach (var v in vertices)
        {
            json.WriteNumberValue(v);
        }

        json.WriteEndArray();
        End();
    }

    public void Turn(Vector2 pivot, float degrees)
    {
        Begin("turn");
        WritePoints("pivot", pivot);
        json.WriteNumber("degrees", degrees);
        End();
    }

    /// <summary>
    /// Nothing is written here unless a run ends or a font is new. For example, H at x 10 and i at
    /// x 18 with the same font, size, colour and y become one call with text "Hi" and x [10, 18].
    /// </summary>
    public void Glyph(Font font, int codepoint, Vector2 at, float size, Color c)
    {
        var key = (font.Texture.Id, size, c, at.Y);
        // Size and y are compared exactly, so glyphs join only if their caller passes identical
        // values for the whole line.
        if (runX.Count > 0 && (run.Font != key.Id || run.Size != size || run.Y != at.Y || run.Color.R != c.R || run.Color.G != c.G || run.Color.B != c.B || run.Color.A != c.A))
        {
            EndRun();
        }

        if (runX.Count == 0)
        {
            // Done while the run is still empty: describing a font goes through Begin, which would
            // write out any glyphs already collected.
            DescribeFont(font);
            run = key;
        }

        // One char is added for each x, so position i in the text belongs to entry i of the x
        // array.
        runText.Append((char)codepoint);
        runX.Add(at.X);
    }

    /// <summary>Writes the calls to <see cref="Path"/>, replacing it, and the painted textures beside it; on the window's thread.</summary>
    public void Save()
    {
        // The last text of a frame may have no later call to end its run.
        EndRun();
        json.Flush();
        // Pictures are written before the record, so a failed export throws while an earlier
        // record at Path is still untouched.
        foreach (var (tex, file) in painted)
        {
            var image = Raylib.LoadImageFromTexture(tex);
            var ok = Raylib.ExportImage(image, file);
            Raylib.UnloadImage(image);
            if (!ok)
            {
                throw new IOException("could not write " + file);
            }
        }

        // Written in full under another name and then moved over Path, so a failed write does not
        // leave a half-written record there.
        var tmp = Path + ".tmp";
        File.WriteAllBytes(tmp, buffer.WrittenSpan.ToArray());
        File.Move(tmp, Path, overwrite: true);
    }

    private void DescribeFont(Font font)
    {
        // A font is known by its atlas texture's id, so each rasterised pixel size gets its own
        // line.
        if (!fonts.Add(font.Texture.Id))
        {
            return;
        }

        Begin("font");
        json.WriteNumber("id", font.Texture.Id);
        if (fontFile == null)
        {
            // Raylib's own font, which has no file
            json.WriteNull("file");
        }
        else
        {
            json.WriteString("file", System.IO.Path.GetFullPath(fontFile));
            json.WriteNumber("size", font.BaseSize);
            json.WriteString("filter", "bilinear");
            json.WriteStartArray("glyphs");
            // The same list, in the same order, that FontCache rasterises.
            foreach (var g in FontCache.Glyphs())
            {
                json.WriteNumberValue(g);
            }

            json.WriteEndArray();
        }

        End();
    }

    private void DescribeTexture(Texture2D tex)
    {
        if (!textures.Add(tex.Id))
        {
            return;
        }

        (string? File, string Filter, string Wrap, bool Mipmaps) make;
        lock (TextureMakes)
        {
            // An id that was never named leaves every field at its default: the null file makes it
            // count as painted, and the fallbacks below give it "bilinear", "repeat" and no
            // mipmaps.
            TextureMakes.TryGetValue(tex.Id, out make);
        }

        var file = make.File;
        if (file == null)
        {
            // painted by the game: its pixels go beside the record
            file = pictures + "texture-" + tex.Id + ".png";
            painted.Add((tex, file));
        }

        Begin("image");
        json.WriteNumber("id", tex.Id);
        json.WriteString("file", file);
        json.WriteString("filter", make.Filter ?? "bilinear");
        json.WriteString("wrap", make.Wrap ?? "repeat");
        json.WriteBoolean("mipmaps", make.Mipmaps);
        End();
    }

    private void EndRun()
    {
        if (runX.Count == 0)
        {
            return;
        }

        var (font, size, color, y) = run;
        // Not Begin, which would call EndRun again while runX is still filled and recurse without
        // end.
        BeginCall("text");
        json.WriteNumber("font", font);
        json.WriteNumber("size", size);
        WriteColor("color", color);
        json.WriteNumber("y", y);
        json.WriteString("text", runText.ToString());
        json.WriteStartArray("x");
        foreach (var x in runX)
        {
            json.WriteNumberValue(x);
        }

        json.WriteEndArray();
        End();
        runText.Clear();
        runX.Clear();
    }

    private void Begin(string op)
    {
        // Writes pending text first, so it keeps its place ahead of the call that follows it.
        EndRun();
        BeginCall(op);
    }

    private void BeginCall(string op)
    {
        json.WriteStartObject();
        json.WriteString("op", op);
        // Counts every line, including the window, font and image ones; a run still pending is not
        // counted yet.
        Calls++;
    }

    private void End()
    {
        json.WriteEndObject();
        // The flush must precede the newline, which goes straight into the buffer and would
        // otherwise land before the object's text. The reset lets the writer start another
        // top-level value, which it refuses within one document.
        json.Flush();
        buffer.Write("\n"u8);
        json.Reset(buffer);
    }

    private void WriteRect(string name, Rectangle r)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(r.X);
        json.WriteNumberValue(r.Y);
        json.WriteNumberValue(r.Width);
        json.WriteNumberValue(r.Height);
        json.WriteEndArray();
    }

    /// <summary>
    /// Points are flattened to x, y pairs: a centre gives two numbers, a triangle six.
    /// </summary>
    private void WritePoints(string name, params ReadOnlySpan<Vector2> points)
    {
        json.WriteStartArray(name);
        foreach (var p in points)
        {
            json.WriteNumberValue(p.X);
            json.WriteNumberValue(p.Y);
        }

        json.WriteEndArray();
    }

    private void WriteColor(string name, Color c)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(c.R);
        json.WriteNumberValue(c.G);
        json.WriteNumberValue(c.B);
        json.WriteNumberValue(c.A);
        json.WriteEndArray();
    }
}

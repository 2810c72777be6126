using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace PassBreaker.Desktop;

/// <summary>
/// Every drawing call the window makes, passed straight to Raylib; while <see cref="Recorder"/> is
/// set (one frame, on request), each is also written down so a bare program can draw the same picture.
/// Off, a call costs one test of a static field that is null.
/// </summary>
internal static class Paint
{
    public static DrawRecorder? Recorder;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Clear(Color c)
    {
        Raylib.ClearBackground(c);
        Recorder?.Clear(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void NoBackfaceCulling()
    {
        Rlgl.DisableBackfaceCulling();
        Recorder?.Op("noBackfaceCulling");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Scissor(int x, int y, int w, int h)
    {
        Raylib.BeginScissorMode(x, y, w, h);
        Recorder?.Scissor(x, y, w, h);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void NoScissor()
    {
        Raylib.EndScissorMode();
        Recorder?.Op("noScissor");
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Rect(Rectangle r, Color c)
    {
        Raylib.DrawRectangleRec(r, c);
        Recorder?.Rect("rect", r, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void RectLines(Rectangle r, float thick, Color c)
    {
        Raylib.DrawRectangleLinesEx(r, thick, c);
        Recorder?.RectLines(r, thick, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Rounded(Rectangle r, float roundness, int segments, Color c)
    {
        Raylib.DrawRectangleRounded(r, roundness, segments, c);
        Recorder?.Rounded(r, roundness, segments, null, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void RoundedLines(Rectangle r, float roundness, int segments, float thick, Color c)
    {
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, segments, thick, c);
        Recorder?.Rounded(r, roundness, segments, thick, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Color c)
    {
        Raylib.DrawRing(centre, inner, outer, start, end, segments, c);
        Recorder?.Ring(centre, inner, outer, start, end, segments, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Raylib.DrawTriangle(a, b, c, color);
        Recorder?.Triangle(a, b, c, color);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Circle(Vector2 centre, float radius, Color c)
    {
        Raylib.DrawCircleV(centre, radius, c);
        Recorder?.Circle(centre, radius, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Sector(Vector2 centre, float radius, float start, float end, int segments, Color c)
    {
        Raylib.DrawCircleSector(centre, radius, start, end, segments, c);
        Recorder?.Sector(centre, radius, start, end, segments, c);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Texture(Texture2D tex, Rectangle source, Rectangle dest, Color tint)
    {
        Raylib.DrawTexturePro(tex, source, dest, Vector2.Zero, 0, tint);
        Recorder?.Texture(tex, source, dest, tint);
    }

    /// <summary>Triangles of one texture, each vertex four floats (u, v, x, y), in a batch entry of their own.</summary>
    public static void TexturedTriangles(Texture2D tex, Color tint, ReadOnlySpan<float> vertices)
    {
        // a fresh batch entry, so the triangles keep this texture (Begin resets it when the mode changes)
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i + 3 < vertices.Length; i += 4)
        {
            Rlgl.TexCoord2f(vertices[i], vertices[i + 1]);
            Rlgl.Vertex2f(vertices[i + 2], vertices[i + 3]);
        }

        Rlgl.End();
        // and flush it, or the next textured quad would join this entry and lose its texture
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Recorder?.TexturedTriangles(tex, tint, vertices);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Glyph(Font font, int codepoint, Vector2 at, float size, Color c)
    {
        Raylib.DrawTextCodepoint(font, codepoint, at, size, c);
        Recorder?.Glyph(font, codepoint, at, size, c);
    }

    /// <summary>Turns about <paramref name="pivot"/> by <paramref name="degrees"/> (screen y down) until <see cref="EndTurn"/>.</summary>
    public static void BeginTurn(Vector2 pivot, float degrees)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(pivot.X, pivot.Y, 0);
        Rlgl.Rotatef(degrees, 0, 0, 1);
        Rlgl.Translatef(-pivot.X, -pivot.Y, 0);
        Recorder?.Turn(pivot, degrees);
    }

    public static void EndTurn()
    {
        Rlgl.PopMatrix();
        Recorder?.Op("endTurn");
    }
}

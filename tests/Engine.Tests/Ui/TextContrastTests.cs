using System.Numerics;

namespace PassBreaker.Engine.Tests;

public class TextContrastTests
{
    private static readonly Rgba Grey = Rgba.FromHex("#808080");

    private static UiImage Fill(World w, string name, SceneObject parent, RectF r, Rgba color, SpriteDef? sprite = null)
    {
        var image = w.Image(name, parent, r.X, r.Y, r.Width, r.Height).Get<UiImage>()!;
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    private static UiText Text(World w, string name, SceneObject parent, RectF r, Rgba color, string text = "READ ME")
    {
        var o = w.CreateObject(name, parent);
        o.Pivot = Vector2.Zero;
        o.Size = new Vector2(r.Width, r.Height);
        o.WorldPosition = new Vector2(r.X, r.Y);
        return o.Add<UiText>(t =>
        {
            t.Text = text;
            t.Color = color;
            t.FontSize = 20;
            t.Align = TextAlign.MiddleCenter;
        });
    }

    private static TextOnFill Only(World w, string name) => Assert.Single(TextContrast.Measure(w), t => t.Object?.Name == name);

    private static void AssertColor(Rgba expected, Rgba actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) < 0.01f && Math.Abs(expected.G - actual.G) < 0.01f && Math.Abs(expected.B - actual.B) < 0.01f, Contrast.Hex(expected) + " expected, " + Contrast.Hex(actual) + " found");
    }

    [Fact]
    public void The_fill_behind_is_what_the_walk_drew_before_the_text_under_its_middle_mixed_by_alpha()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var big = new RectF(0, 0, 1920, 1080);
        var spot = new RectF(100, 100, 400, 100);
        var other = new RectF(100, 300, 400, 100);

        // the top canvas is made first but sorts last; the bottom one is white, dimmed to grey by a half black
        var top = UiCanvas.Create(w, "Top", sortOrder: 5);
        var bottom = UiCanvas.Create(w, "Bottom", sortOrder: 0);
        Fill(w, "White", bottom, big, Rgba.White);
        Fill(w, "Dim", bottom, big, Rgba.Black.WithAlpha(0.5f));
        Text(w, "OnGrey", bottom, spot, Rgba.White);
        Fill(w, "Cover", top, other, Rgba.Blue);
        Text(w, "OnBlue", top, other, Rgba.White);
        // beside the text's lines: not under their middle
        Fill(w, "Beside", top, new RectF(600, 100, 100, 100), Rgba.Green);
        Text(w, "Left", top, new RectF(600, 100, 800, 100), Rgba.White).Align = TextAlign.MiddleRight;

        AssertColor(Grey, Only(w, "OnGrey").Fill);
        AssertColor(Rgba.Blue, Only(w, "OnBlue").Fill);
        AssertColor(Grey, Only(w, "Left").Fill);
        Assert.Equal("Bottom/OnGrey", Only(w, "OnGrey").Path);
        Assert.Equal("Top/OnBlue \"READ ME\" #FFFFFF on #0000FF = 8.59:1", Only(w, "OnBlue").ToString());

        // translucent text lands on its fill mixed with it
        var faint = Text(w, "Faint", top, new RectF(100, 600, 400, 100), Rgba.White.WithAlpha(0.5f));
        var seen = Only(w, "Faint");
        AssertColor(new Rgba(0.75f, 0.75f, 0.75f), seen.Ink);
        Assert.InRange(seen.Ratio, 2.1f, 2.2f);
        Assert.False(seen.Readable);
        faint.Color = Rgba.White;
        Assert.InRange(Only(w, "Faint").Ratio, 3.9f, 4.0f);
    }

    [Fact]
    public void Shapes_borders_fill_amounts_and_clips_decide_what_the_middle_sees()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var canvas = UiCanvas.Create(w, "C");
        var framed = w.Sprites.Register(new SpriteDef { Name = "framed", Shape = SpriteShape.RoundedRect, Fill = Rgba.FromHex("#204060"), Border = Rgba.White, BorderWidth = 4 });
        var round = w.Sprites.Register(new SpriteDef { Name = "round", Shape = SpriteShape.Circle, Fill = Rgba.Red });
        var face = w.Sprites.Register(new SpriteDef { Name = "face", Shape = SpriteShape.Portrait, Seed = 3 });
        var mark = w.Sprites.Register(new SpriteDef { Name = "mark", Shape = SpriteShape.Glyph, Glyph = "#", GlyphColor = Rgba.White });

        // the fill in the middle of a bordered sprite, tinted; the border at its edge
        Fill(w, "Framed", canvas, new RectF(0, 0, 400, 100), Rgba.White.WithAlpha(1), framed);
        Text(w, "InFrame", canvas, new RectF(0, 0, 400, 100), Rgba.White);
        Fill(w, "Thin", canvas, new RectF(500, 100, 400, 6), Rgba.White, framed);
        Text(w, "OnEdge", canvas, new RectF(500, 100, 400, 6), Rgba.Black);
        AssertColor(Rgba.FromHex("#204060"), Only(w, "InFrame").Fill);
        AssertColor(Rgba.White, Only(w, "OnEdge").Fill);

        // a circle's corner is empty; a portrait and a glyph are no background
        Fill(w, "Round", canvas, new RectF(0, 200, 200, 200), Rgba.White, round);
        Text(w, "InCorner", canvas, new RectF(0, 380, 20, 20), Rgba.White, "x");
        Text(w, "InRound", canvas, new RectF(0, 200, 200, 200), Rgba.White);
        Fill(w, "Face", canvas, new RectF(300, 200, 200, 200), Rgba.White, face);
        Fill(w, "Mark", canvas, new RectF(300, 200, 200, 200), Rgba.White, mark);
        Text(w, "OnFace", canvas, new RectF(300, 200, 200, 200), Rgba.White);
        AssertColor(Rgba.Black, Only(w, "InCorner").Fill);

        // a badge's glyph is read on the badge's own fill, tinted with it
        var badge = w.Sprites.Register(new SpriteDef { Name = "badge", Shape = SpriteShape.Badge, Fill = Rgba.FromHex("#204060"), Glyph = "1st", GlyphColor = Rgba.FromHex("#FF8080") });
        Fill(w, "Badge", canvas, new RectF(1300, 800, 100, 100), Rgba.White.WithAlpha(0.5f), badge);
        var glyph = Assert.Single(TextContrast.Measure(w), t => t.Path == "C/Badge#badge");
        Assert.Equal("1st", glyph.Text);
        AssertColor(Rgba.FromHex("#102030"), glyph.Fill);
        AssertColor(Rgba.FromHex("#885058"), glyph.Ink);
        AssertColor(Rgba.Red, Only(w, "InRound").Fill);
        AssertColor(Rgba.Black, Only(w, "OnFace").Fill);

        // a bar filled a third from the left, from the right, and a radial fill past half
        var bar = Fill(w, "Bar", canvas, new RectF(0, 500, 900, 60), Rgba.White);
        bar.FillMethod = FillStyle.Horizontal;
        bar.FillAmount = 0.3f;
        Text(w, "OnBar", canvas, new RectF(0, 500, 900, 60), Rgba.White);
        AssertColor(Rgba.Black, Only(w, "OnBar").Fill);
        bar.FillAmount = 0.6f;
        AssertColor(Rgba.White, Only(w, "OnBar").Fill);
        bar.FillFromEnd = true;
        bar.FillAmount = 0.3f;
        AssertColor(Rgba.Black, Only(w, "OnBar").Fill);
        var dial = Fill(w, "Dial", canvas, new RectF(1000, 500, 200, 200), Rgba.White);
        dial.FillMethod = FillStyle.Radial360;
        dial.FillAmount = 0.4f;
        // a text left of the middle: reached by the clock hand only after half a turn
        Text(w, "LeftOfDial", canvas, new RectF(1010, 590, 40, 20), Rgba.Black, "x");
        AssertColor(Rgba.Black, Only(w, "LeftOfDial").Fill);
        dial.FillAmount = 0.9f;
        AssertColor(Rgba.White, Only(w, "LeftOfDial").Fill);

        // a scroll area cuts what lies in it: the part of a panel above its view is behind nothing
        var view = w.Image("View", canvas, 1300, 0, 400, 100);
        view.Get<UiImage>()!.Color = Rgba.Clear;
        view.Add<ScrollArea>();
        Fill(w, "Tall", view, new RectF(1300, 0, 400, 300), Rgba.White);
        Text(w, "InView", canvas, new RectF(1300, 0, 400, 100), Rgba.Black);
        Text(w, "AboveView", canvas, new RectF(1300, 150, 400, 100), Rgba.White);
        AssertColor(Rgba.White, Only(w, "InView").Fill);
        AssertColor(Rgba.Black, Only(w, "AboveView").Fill);
    }

    [Fact]
    public void What_is_drawn_after_a_text_hides_it_veils_it_or_only_strikes_it()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var canvas = UiCanvas.Create(w, "C");
        var box = new RectF(100, 100, 400, 100);
        Fill(w, "Back", canvas, new RectF(0, 0, 1920, 1080), Rgba.FromHex("#204060"));

        // a half-black veil over a whole text of its canvas dims ink and fill alike
        var key = w.Image("Key", canvas, box.X, box.Y, box.Width, box.Height);
        key.Get<UiImage>()!.Color = Rgba.Clear;
        Text(w, "Veiled", key, box, Rgba.White);
        var veil = Fill(w, "Veil", key, box, Rgba.Black.WithAlpha(0.5f));
        // a strike across the middle of a text covers only a band of it
        Text(w, "Struck", canvas, new RectF(100, 300, 400, 100), Rgba.White);
        Fill(w, "Strike", canvas, new RectF(150, 347, 300, 6), Rgba.Red);
        // an opaque panel of its own canvas shuts a text out
        Text(w, "Shut", canvas, new RectF(100, 500, 400, 100), Rgba.White);
        Fill(w, "Door", canvas, new RectF(80, 480, 440, 140), Rgba.FromHex("#204060"));

        var veiled = Only(w, "Veiled");
        Assert.False(veiled.Hidden);
        AssertColor(new Rgba(0.5f, 0.5f, 0.5f), veiled.Ink);
        AssertColor(Rgba.FromHex("#102030"), veiled.Fill);
        var struck = Only(w, "Struck");
        Assert.False(struck.Hidden);
        AssertColor(Rgba.White, struck.Ink);
        AssertColor(Rgba.FromHex("#204060"), struck.Fill);
        Assert.True(Only(w, "Shut").Hidden);

        // a veil short of the text's lines is no veil; the same layer on a canvas above hides what it touches
        veil.Object.Size = new Vector2(40, 100);
        AssertColor(Rgba.White, Only(w, "Veiled").Ink);
        var modal = UiCanvas.Create(w, "Modal", sortOrder: 3);
        Fill(w, "Dim", modal, new RectF(250, 50, 100, 400), Rgba.Black.WithAlpha(0.3f));
        Assert.True(Only(w, "Veiled").Hidden);
        Assert.True(Only(w, "Struck").Hidden);
    }

    [Fact]
    public void A_mark_of_another_screen_over_part_of_a_text_is_named_and_one_beside_it_below_it_or_a_pop_up_is_not()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var canvas = UiCanvas.Create(w, "C");
        var above = UiCanvas.Create(w, "Above", sortOrder: 1);
        var below = UiCanvas.Create(w, "Below", sortOrder: -1);
        var badge = new SpriteDef { Name = "dot", Shape = SpriteShape.Circle, Fill = Rgba.White };

        // the line stands in the middle of its box
        const string Words = "READ THIS LINE";
        Text(w, "Label", canvas, new RectF(100, 100, 600, 100), Rgba.White, Words);
        var width = w.TextMeasure.Width(Words, 20);
        var height = w.TextMeasure.LineHeight(20);
        var line = new RectF(400 - (width / 2), 150 - (height / 2), width, height);
        TextOnFill Label() => Only(w, "Label");

        // a circle whose box reaches over the line's corner while the circle itself stays off it
        var dot = Fill(w, "Dot", above, new RectF(line.XMax - 2, line.YMax - 2, 30, 30), Rgba.White, badge);
        Fill(w, "Under", below, new RectF(line.X, line.Y, 20, 20), Rgba.Red);
        Assert.Null(Label().CoveredBy);

        // the same circle over the line's last letter
        dot.Object.WorldPosition = new Vector2(line.XMax - 12, line.Y - 6);
        Assert.Equal("Above/Dot", Label().CoveredBy);
        Assert.False(Label().Hidden);

        // over its middle it hides the text instead; a mark of the text's own canvas is no cover
        dot.Object.WorldPosition = new Vector2(line.Center.X - 15, line.Center.Y - 15);
        Assert.True(Label().Hidden);
        Assert.Null(Label().CoveredBy);
        dot.Object.SetParent(canvas);
        Assert.Null(Label().CoveredBy);

        // a card larger than the line over a part of it is a pop-up over the screen
        Fill(w, "Card", above, new RectF(line.XMax - 20, 0, 800, 400), Rgba.White);
        Assert.Null(Label().CoveredBy);
        Assert.False(Label().Hidden);
    }

    [Fact]
    public void Only_texts_that_show_are_listed_and_overlay_labels_sit_on_their_boxes()
    {
        using var host = Fixture.Host();
        var w = host.World;
        var canvas = UiCanvas.Create(w, "C");
        var shown = new RectF(0, 0, 400, 100);
        Text(w, "Shown", canvas, shown, Rgba.White);
        Text(w, "Empty", canvas, shown, Rgba.White, "");
        Text(w, "Blank", canvas, shown, Rgba.White, "  \n ");
        Text(w, "Clear", canvas, shown, Rgba.White.WithAlpha(0));
        Text(w, "Off", canvas, new RectF(2000, 0, 400, 100), Rgba.White);
        Text(w, "Off2", canvas, shown, Rgba.White).Enabled = false;
        var faded = w.CreateObject("Faded", canvas);
        faded.Add<UiGroup>(g => g.Alpha = 0);
        Text(w, "UnderFaded", faded, shown, Rgba.White);
        var hidden = w.CreateObject("Hidden", canvas);
        hidden.SetActive(false);
        Text(w, "UnderHidden", hidden, shown, Rgba.White);

        Assert.Equal(["Shown"], TextContrast.Measure(w).Select(t => t.Object!.Name));

        // a label of the immediate-mode pass over two half boxes, over the white canvas
        Fill(w, "White", canvas, new RectF(0, 0, 1920, 1080), Rgba.White);
        var notice = w.CreateObject("Notice").Add<OverlayProbe>();
        host.StepFrame();
        var label = Assert.Single(TextContrast.Measure(w), t => t.Object == null);
        Assert.Equal("overlay", label.Path);
        Assert.Equal("Saved", label.Text);
        AssertColor(new Rgba(0.25f, 0.25f, 0.25f), label.Fill);
        notice.Enabled = false;
        host.StepFrame();
        Assert.DoesNotContain(TextContrast.Measure(w), t => t.Object == null);
    }

    private sealed class OverlayProbe : SceneScript
    {
        protected internal override void OnOverlay()
        {
            var box = new RectF(100, 100, 600, 80);
            World.Overlay.Box(box);
            World.Overlay.Box(box);
            World.Overlay.Label(box, "Saved", 30, Rgba.White);
            World.Overlay.Label(new RectF(900, 100, 600, 80), " ", 30, Rgba.White);
        }
    }
}

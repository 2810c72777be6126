using PassBreaker.Engine;

namespace PassBreaker.Benchmarks;

/// <summary>
/// Stands in for the window's renderer: every frame it walks the widget tree in drawing order, lays out
/// each text and measures the lines that fall inside their clip, as drawing them would. No pixels.
/// </summary>
public sealed class LayoutRenderer : IFrameRenderer
{
    public long Measured { get; private set; }

    public void Render(World world)
    {
        var visitor = new Visitor(this, world.TextMeasure);
        UiTree.Walk(world, ref visitor);
    }

    private struct Visitor(LayoutRenderer owner, ITextMeasure measure) : IUiVisitor
    {
        public void Visit(SceneObject o, float alpha, RectF clip, bool interactable)
        {
            var text = o.Get<UiText>();
            if (text == null || alpha <= 0 || text.Length == 0)
            {
                return;
            }

            // canvas y grows upwards: the first line is at the top of the rectangle
            var r = o.WorldRect;
            var lineH = measure.LineHeight(text.FontSize);
            var top = r.YMax;
            var count = text.LineCount;
            for (var i = 0; i < count; i++, top -= lineH)
            {
                if (top < clip.Y)
                {
                    break;
                }

                if (top - lineH > clip.YMax)
                {
                    continue;
                }

                owner.Measured += (long)measure.Width(text.Line(i), text.FontSize);
            }
        }
    }
}

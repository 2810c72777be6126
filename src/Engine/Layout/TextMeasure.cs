namespace PassBreaker.Engine;

/// <summary>Measures text for layout; the headless host uses a fixed monospace advance.</summary>
public interface ITextMeasure
{
    float Width(ReadOnlySpan<char> text, float fontSize);

    float LineHeight(float fontSize);
}

public sealed class MonospaceMeasure : IAdditiveMeasure
{
    public static readonly MonospaceMeasure Instance = new();

    public float Width(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.6f;

    // counted in characters, so a sum of advances is the length itself
    public float Advance(char c) => 1;

    public float WidthOf(float advances, float fontSize) => advances * fontSize * 0.6f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

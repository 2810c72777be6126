using System.Numerics;
using PassBreaker.Engine;

/// <summary>One character of a row on the guess board, in a filled box when found and a struck hollow one when missed.</summary>
public class GuessCell : SceneScript
{
    public UiImage? box;
    public UiText? character;

    /// <summary>The line through a missed character.</summary>
    public SceneObject? strike;

    public GuessMark mark;

    public void Show(char c, GuessMark how, float fontSize)
    {
        mark = how;
        var found = how == GuessMark.Found;
        if (box != null)
        {
            box.Sprite = World.Sprites.Get(found ? GuessSprites.Found : GuessSprites.Missed);
        }

        if (character != null)
        {
            character.Text = c.ToString();
            character.FontSize = fontSize;
            character.Color = found ? Theme.Background : Theme.TextDim;
            character.Object.Size = Object.Size;
        }

        if (strike != null)
        {
            strike.Size = new Vector2(Object.Size.X * 0.8f, MathF.Max(3, Object.Size.Y * 0.07f));
            strike.SetActive(!found);
        }
    }
}

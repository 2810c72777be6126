using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// Centres the password row in its area once the slots are made, and shrinks it when a long password would
/// not fit at full size. The slots stand <see cref="spacing"/> apart in the row's own units.
/// </summary>
public class SlotRowLayout : SceneScript
{
    public float spacing = 50;

    /// <summary>Scale of a short row.</summary>
    public float maxScale = 2;

    /// <summary>Canvas width the row may take.</summary>
    public float availableWidth = 1280;

    protected override void OnStart() => Arrange();

    public void Arrange()
    {
        var slots = Object.Children.Where(c => c.IsAlive && !c.IsDestroying).ToList();
        if (slots.Count == 0)
        {
            return;
        }

        var span = spacing * (slots.Count - 1);
        var width = span + slots[0].Size.X;
        var scale = Math.Min(maxScale, availableWidth / width);
        Object.LocalScale = new Vector2(scale, scale);
        Object.LocalPosition = new Vector2(-scale * span / 2, 0);
    }
}

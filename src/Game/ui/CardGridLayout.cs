using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// Lays its children out in rows of <see cref="columns"/> cells, top to bottom, and takes the height they
/// need, so a scroll area holding it knows how far to scroll. It lays them out again when their number changes.
/// </summary>
public class CardGridLayout : SceneScript
{
    public int columns = 2;

    public Vector2 cellSize = new(890, 170);

    public Vector2 spacing = new(20, 16);

    private int arranged = -1;

    protected override void OnFrame()
    {
        if (Object.Children.Count != arranged)
        {
            Arrange();
        }
    }

    public void Arrange()
    {
        var cells = Object.Children.Where(c => c.IsAlive && !c.IsDestroying).ToList();
        arranged = Object.Children.Count;
        var rows = (cells.Count + columns - 1) / columns;
        var height = rows == 0 ? 0 : (rows * cellSize.Y) + ((rows - 1) * spacing.Y);
        Object.Size = new Vector2(Object.Size.X, height);
        var left = -Object.Pivot.X * Object.Size.X;
        var top = (1 - Object.Pivot.Y) * height;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            var x = left + ((i % columns) * (cellSize.X + spacing.X));
            var y = top - ((i / columns) * (cellSize.Y + spacing.Y));
            cell.LocalPosition = new Vector2(x + (cell.Pivot.X * cellSize.X), y - ((1 - cell.Pivot.Y) * cellSize.Y));
        }
    }
}

using System.Numerics;
using PassBreaker.Engine;

/// <summary>
/// Gives the inbox's scroll content the height of its stacked rows, so a long campaign scrolls instead of running
/// past the panel. The rows stand <see cref="spacing"/> apart from the top, each <see cref="rowHeight"/> high.
/// </summary>
public class InboxHeight : SceneScript
{
    public SceneObject? rows;
    public float spacing = 60;
    public float rowHeight = 56;

    private int counted = -1;

    protected override void OnFrame()
    {
        var n = 0;
        foreach (var row in rows?.Children ?? [])
        {
            if (row.IsAlive && !row.IsDestroying)
            {
                n++;
            }
        }

        if (n == counted)
        {
            return;
        }

        counted = n;
        Object.Size = new Vector2(Object.Size.X, n == 0 ? 0 : ((n - 1) * spacing) + rowHeight);
    }
}

using PassBreaker.Engine;

/// <summary>
/// While the cursor is on a slot, dims every key whose character was already submitted there and missed. It
/// watches the cursor's index itself, so it follows the cursor whatever moved it; the marks take no presses,
/// so a dimmed key still types.
/// </summary>
public class KeyElimination : SceneScript
{
    public GameMechanic? gameMechanic;

    /// <summary>The dimming mark of each character key, by the key's name, switched off at first. Layout.</summary>
    public Dictionary<string, SceneObject> marks = new();

    private int shownSlot = -1;
    private int shownRows;

    public bool IsDimmed(string key) => marks.TryGetValue(key, out var mark) && mark.ActiveSelf;

    protected override void OnFrame()
    {
        var game = gameMechanic;
        if (game == null || !game.IsAlive)
        {
            return;
        }

        var slot = game.isGameOver ? -1 : game.indexOfPassword;
        var board = game.guessBoard;
        if (slot == shownSlot && board.Rows.Count == shownRows)
        {
            return;
        }

        shownSlot = slot;
        shownRows = board.Rows.Count;
        foreach (var (name, mark) in marks)
        {
            mark.SetActive(slot >= 0 && name.Length == 1 && board.IsMissedAt(slot, name[0]));
        }
    }
}

using System.Globalization;
using PassBreaker.Engine;

/// <summary>
/// Shows the hack's <see cref="GuessBoard"/>: one line per submitted row, numbered, each character in a cell
/// made from <see cref="cellTemplate"/>. A long row narrows its cells to fit the line.
/// </summary>
public class GuessBoardView : SceneScript
{
    public GameMechanic? gameMechanic;

    /// <summary>One line per attempt, top to bottom, switched off until its row is in; each holds a "Number" text. Layout.</summary>
    public List<SceneObject> lines = new();

    public string cellTemplate = "";

    /// <summary>Width kept for the attempt's number at the left of the cells.</summary>
    public float numberWidth = 40;

    public float maxCellWidth = 40;

    public float cellGap = 4;

    public float fontSize = 28;

    /// <summary>Centres each line's number and cells in the line instead of starting at its left edge.</summary>
    public bool centred;

    /// <summary>The smallest character the board shows, however long the row.</summary>
    public const float MinimumFontSize = 26;

    private int shownRows;

    protected override void OnFrame()
    {
        var board = gameMechanic?.guessBoard;
        if (board != null && board.Rows.Count != shownRows)
        {
            Show(board);
        }
    }

    public void Show(GuessBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);

        // the layout makes a line for every attempt a hack has, so no row is ever left out
        var rows = board.Rows;
        for (var r = shownRows; r < rows.Count && r < lines.Count; r++)
        {
            Fill(lines[r], r + 1, rows[r]);
        }

        shownRows = rows.Count;
    }

    /// <summary>Hides or shows again the characters of every row, leaving their found and missed boxes.</summary>
    public void HideCharacters(bool hidden)
    {
        // rows not drawn yet would come in with their characters showing
        if (gameMechanic?.guessBoard is { } board && board.Rows.Count != shownRows)
        {
            Show(board);
        }

        var cells = new List<GuessCell>();
        foreach (var line in lines)
        {
            line.GetAllInChildren(cells, includeInactive: true);
        }

        foreach (var cell in cells)
        {
            cell.character?.Object.SetActive(!hidden);
        }
    }

    private void Fill(SceneObject line, int number, GuessRow row)
    {
        line.SetActive(true);
        var n = row.Characters.Length;
        if (n == 0)
        {
            return;
        }

        var pitch = Math.Min(maxCellWidth + cellGap, (line.Size.X - numberWidth) / n);
        var gap = Math.Min(cellGap, pitch * 0.1f);
        var cellWidth = pitch - gap;

        // narrow cells of a long row take a smaller character, never one too small to read
        var size = Math.Min(fontSize, Math.Max(MinimumFontSize, pitch * 1.45f));
        var used = numberWidth + (n * pitch) - gap;
        var x = centred ? (line.Size.X - used) / 2 : 0;

        if (line.Find("Number") is { } numberObject)
        {
            LayoutKit.Place(numberObject, x, 0, numberWidth, line.Size.Y);
            if (numberObject.Get<UiText>() is { } text)
            {
                text.Text = number.ToString(CultureInfo.InvariantCulture);
            }
        }

        for (var i = 0; i < n; i++)
        {
            var made = World.Templates.Instantiate(cellTemplate, line);
            var cell = made?.Get<GuessCell>();
            if (cell == null)
            {
                Log.Error("GuessBoardView: the cell template '" + cellTemplate + "' makes no GuessCell");
                made?.Destroy();
                return;
            }

            LayoutKit.Place(made!, x + numberWidth + (i * pitch), 0, cellWidth, line.Size.Y);
            cell.Show(row.Characters[i], row.Marks[i], size);
        }
    }
}

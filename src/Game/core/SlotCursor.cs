using PassBreaker.Engine;

/// <summary>A slot of the password row that can be clicked; it tells whoever listens which slot it is.</summary>
public class SlotPress : SceneScript, IPointerDownReceiver
{
    public Action<GUIPass>? delegateOnPress;

    public void OnPointerDown(PointerEvent e)
    {
        if (Object.Get<GUIPass>() is { } slot)
        {
            delegateOnPress?.Invoke(slot);
        }
    }
}

/// <summary>
/// Moves the cursor to a clicked slot that is not locked. The slot keeps what it holds until the next character
/// replaces it; the cursor's own rules (the walk forward after a key, the walk back on Backspace) stay as they are.
/// </summary>
public class SlotCursor : SceneScript
{
    private const string CursorText = "_";
    private const string EmptyText = "*";

    public GameMechanic? gameMechanic;

    protected override void OnStart()
    {
        foreach (var slot in gameMechanic?.listGUIPass ?? [])
        {
            if (slot.Object.Get<SlotPress>() is { } press)
            {
                press.delegateOnPress += MoveTo;
            }
        }
    }

    public void MoveTo(GUIPass slot)
    {
        var game = gameMechanic;
        if (game == null || game.isGameOver || slot.isPenetrated || game.attemptsCounter == 0)
        {
            return;
        }

        var index = game.listGUIPass.IndexOf(slot);
        if (index < 0 || index == game.indexOfPassword)
        {
            return;
        }

        // the slot the cursor leaves: a bare cursor becomes empty again, a typed character stays
        if (game.indexOfPassword >= 0 && game.indexOfPassword < game.listGUIPass.Count)
        {
            var old = game.listGUIPass[game.indexOfPassword];
            if (old.txtChar is { } oldText && oldText.Text == CursorText)
            {
                oldText.Text = EmptyText;
                old.isFilled = false;
            }

            SetFace(old, game.PASS_NORMAL);
        }

        // an empty slot shows the cursor; a typed one keeps its character for the next key to replace
        if (slot.txtChar is { } text && text.Text == EmptyText)
        {
            text.Text = CursorText;
        }

        slot.isFilled = true;
        game.indexOfPassword = index;
        SetFace(slot, game.PASS_SELECTED);
        AudioManager.GetSingleton()?.PlayDefaultSelect();
    }

    private void SetFace(GUIPass slot, string sprite)
    {
        if (slot.bgImage != null && !slot.isPenetrated)
        {
            slot.bgImage.Sprite = gameMechanic?.imgDict?.GetSprite(sprite);
        }
    }
}

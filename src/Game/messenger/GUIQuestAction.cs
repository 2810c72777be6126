using System.Numerics;
using PassBreaker.Engine;

/// <summary>One action button of the selected message; tells its observers when the pointer goes down on it.</summary>
public class GUIQuestAction : SceneScript, IPointerDownReceiver, IFocusable
{
    public string? actionID;

    /// <summary>Set up in the template; the screen leaves it alone.</summary>
    public UiImage? imgBase;

    public UiImage? imgSelection;
    public UiText? txtAction;

    /// <summary>The completion mark.</summary>
    public UiImage? imgIcon;

    /// <summary>The wait before a lost hack can be tried again, under the label; off while there is none.</summary>
    public UiText? txtWait;

    /// <summary>The label's height and top while the wait shows beneath it, in the button's units; layout.</summary>
    public (float Height, float Top) labelWhileWaiting;

    public DelegateMethod? delegateOnPress;

    private (Vector2 Position, Vector2 Size)? labelRest;

    public delegate void DelegateMethod(GUIQuestAction inAction);

    /// <summary>The wait shown on the button, or none.</summary>
    public string? WaitText => txtWait != null && txtWait.Object.ActiveSelf ? txtWait.Text : null;

    public void OnPointerDown(PointerEvent e) => delegateOnPress?.Invoke(this);

    public void reset_delegates() => delegateOnPress = null;

    /// <summary>Shows a wait under the label (none hides it); the label makes room for it.</summary>
    public void ShowWait(string? wait)
    {
        if (txtWait == null || WaitText == wait)
        {
            return;
        }

        txtWait.Object.SetActive(wait != null);
        txtWait.Text = wait ?? "";
        if (txtAction != null)
        {
            var label = txtAction.Object;
            labelRest ??= (label.LocalPosition, label.Size);
            var (position, size) = labelRest.Value;
            if (wait == null)
            {
                (label.LocalPosition, label.Size) = (position, size);
            }
            else
            {
                // the same left edge and width, moved into the button's upper part
                var (height, top) = labelWhileWaiting;
                label.Size = new Vector2(size.X, height);
                label.LocalPosition = new Vector2(position.X, position.Y + (size.Y / 2) - top - (height / 2));
            }
        }
    }
}

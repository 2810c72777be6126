using PassBreaker.Engine;

/// <summary>
/// Lets an impatient reader see the rest of a slow text at once: a click on the console's panel, or Space where
/// Space means nothing else, ends the typing as if it had been typed out (<see cref="ConsoleText.SkipTyping"/>).
/// Sits on the object that takes the clicks; the layout makes that object take presses.
/// </summary>
public class TypingSkip : SceneScript, IPressable
{
    public ConsoleText? console;

    /// <summary>Space skips too; off where Space has a meaning of its own (the tutorial run).</summary>
    public bool skipOnSpace = true;

    /// <summary>A box that takes the keys for itself while it is shown (the question before leaving a hack); layout.</summary>
    public SceneObject? modalBox;

    public void OnPress(PointerEvent e) => console?.SkipTyping();

    /// <summary>The skip of a console: on its own object or the nearest ancestor that holds one for it.</summary>
    public static TypingSkip? Of(ConsoleText console)
    {
        ArgumentNullException.ThrowIfNull(console);
        for (var o = console.Object; o != null; o = o.Parent)
        {
            if (o.Get<TypingSkip>() is { } skip && skip.console == console)
            {
                return skip;
            }
        }

        return null;
    }

    protected override void OnFrame()
    {
        if (skipOnSpace && modalBox is not { ActiveInHierarchy: true } && World.Input.WentDown(InputKey.Space))
        {
            console?.SkipTyping();
        }
    }
}

using System.Text;
using PassBreaker.Engine;

/// <summary>
/// Makes a text widget behave like a typing terminal: one character after another, each followed for a few
/// frames by a flickering letter and a cursor, with a typing tick, while its scroll area grows line by line.
/// </summary>
public class ConsoleText : SceneScript
{
    public UiText? textComponent;

    public string textAnimationTemplate = "qwertyuiopasdfghjklzxcvbnm";

    /// <summary>Frames each typed character takes; each frame shows a new flicker letter.</summary>
    public int charactersPerFrame = 5;

    /// <summary>Reserved.</summary>
    public int maxLineSize = 35;

    // what has been typed so far; it grows at its end, so each typed frame hands the widget only what is new
    private readonly StringBuilder typed = new();
    private string? typedText = "";

    // the widget shows typed[..shownTyped] and then a tail, as of its revision shownRevision
    private long shownRevision = -1;
    private int shownTyped;
    private char[] pending = new char[16];

    /// <summary>What has been typed so far.</summary>
    public string txtConsole
    {
        get => typedText ??= typed.ToString();
        set
        {
            typed.Clear().Append(value);
            typedText = value ?? "";
            shownRevision = -1;
        }
    }

    public bool hasScrollbar;

    public UiScrollBar? Scrollbar;

    /// <summary>The scroll area's content rectangle; it grows by <see cref="rowHeight"/> per typed line.</summary>
    public SceneObject? Content;

    public int rowHeight = 45;

    public bool isPrinting;

    public bool autoClear;

    public bool usePredefText;

    public string predefinedText = "";

    public AudioManagerHandler? audioManagerHandler;

    public string typeSound = "";

    public int soundEveryOnEveryFrame = 1;

    public int soundVariations = 7;

    // the player asked for the rest of the text at once: the typing routine runs on without waiting
    private bool skipping;

    protected override void OnCreated()
    {
        textComponent = Object.Get<UiText>();
        if (textComponent != null)
        {
            predefinedText = textComponent.Text;
            textComponent.Text = "";
        }
    }

    public UiText? GetTextComponent() => textComponent;

    public void ClearConsole()
    {
        isPrinting = false;
        txtConsole = "";
        StopAllRoutines();
        if (hasScrollbar)
        {
            StartRoutine(CoroutineUpdateScroll(1));
        }
    }

    [ShowButton]
    public void RePrint() => PrintConsole(usePredefText ? predefinedText : textComponent?.Text ?? "");

    public void PrintConsole(string in_string)
    {
        if (isPrinting)
        {
            // an interrupted text is dropped whole: the new one starts on an empty console
            txtConsole = "";
            StopAllRoutines();
            isPrinting = false;
        }
        else if (autoClear)
        {
            ClearConsole();
        }

        StartRoutine(coroutine_PrintConsole(in_string), "PrintConsole");
    }

    /// <summary>
    /// Shows the rest of the text being typed at once: the routine goes on without waiting or ticking, so the
    /// console ends exactly as a typed-out text leaves it. Nothing happens when nothing is being typed.
    /// </summary>
    public void SkipTyping()
    {
        if (isPrinting)
        {
            skipping = true;
        }
    }

    public IEnumerator<Wait> coroutine_PrintConsole(string in_string)
    {
        isPrinting = true;

        // a player who asked for calm gets the whole text in its first frame, as a skip at once would leave it
        skipping = Motion.Reduced(World);
        var lines = breakTextToList(in_string);
        var template = textAnimationTemplate;
        for (var lineIndex = 0; lineIndex < lines.Count; lineIndex++)
        {
            var chars = lines[lineIndex];
            for (var i = 0; i < chars.Length; i++)
            {
                Type(chars[i]);
                var isLast = i == chars.Length - 1;
                if (skipping)
                {
                    // only a line's end is ever left on show
                    if (isLast)
                    {
                        ShowTyped(' ', ' ');
                    }

                    continue;
                }

                for (var frame = 0; frame < charactersPerFrame; frame++)
                {
                    var flicker = ' ';
                    var cursor = ' ';
                    if (!isLast)
                    {
                        flicker = template.Length > 0 ? template[World.Random.Range(0, template.Length)] : ' ';
                        cursor = '_';
                    }

                    ShowTyped(flicker, cursor);
                    yield return Wait.NextFrame;
                    if (skipping)
                    {
                        // a line's last character already shows its two blanks; any other is written over
                        break;
                    }

                    PlayTypeSound(i);
                }
            }

            if (lineIndex < lines.Count - 1)
            {
                Type('\n');
                Type(' ');
            }

            if (hasScrollbar)
            {
                GrowContent(rowHeight);
                if (!skipping)
                {
                    yield return Wait.NextFrame;
                }

                ScrollToNewest();
            }
        }

        isPrinting = false;
        skipping = false;
    }

    public void ShowText(string inString)
    {
        StopAllRoutines();
        isPrinting = false;
        txtConsole = "";
        var lines = breakTextToList(inString);
        var text = new StringBuilder();
        foreach (var line in lines)
        {
            text.Append(line).Append("\n ");
        }

        txtConsole = text.ToString();
        UiText.Set(textComponent, txtConsole);
        if (textComponent != null)
        {
            shownRevision = textComponent.Revision;
            shownTyped = typed.Length;
        }

        StartRoutine(CoroutineUpdateScroll(lines.Count + 1));
    }

    public IEnumerator<Wait> CoroutineUpdateScroll(int lineCount)
    {
        yield return Wait.NextFrame;
        if (!hasScrollbar)
        {
            yield break;
        }

        if (Content != null)
        {
            SetContentHeight(rowHeight * lineCount);
        }

        yield return Wait.NextFrame;
        ScrollToNewest();
    }

    public static List<string> breakTextToList(string in_message) => [.. in_message.Split('#')];

    private void Type(char c)
    {
        typed.Append(c);
        typedText = null;
    }

    // the frame's text: what is typed, the flicker letter and the cursor; the widget is handed only what
    // changed since it last showed this console's text, so a long console types as fast as a short one
    private void ShowTyped(char flicker, char cursor)
    {
        if (textComponent == null)
        {
            return;
        }

        var keep = textComponent.Revision == shownRevision && shownTyped <= typed.Length ? shownTyped : 0;
        var count = typed.Length - keep;
        if (pending.Length < count + 2)
        {
            pending = new char[Math.Max(count + 2, pending.Length * 2)];
        }

        typed.CopyTo(keep, pending, count);
        pending[count] = flicker;
        pending[count + 1] = cursor;
        textComponent.Edit(keep, pending.AsSpan(0, count + 2));
        shownRevision = textComponent.Revision;
        shownTyped = typed.Length;
    }

    private string[] soundNames = [];
    private string soundNamesOf = "";

    private void PlayTypeSound(int indexInLine)
    {
        if (audioManagerHandler == null || soundEveryOnEveryFrame <= 0 || indexInLine % soundEveryOnEveryFrame != 0)
        {
            return;
        }

        var name = typeSound;
        if (soundVariations > 1)
        {
            name = SoundName(World.Random.Range(1, soundVariations + 1));
        }

        audioManagerHandler.PlaySecondSound(name);
    }

    // a tick plays nearly every frame while typing; its few names are made once
    private string SoundName(int variation)
    {
        if (soundNames.Length != soundVariations + 1 || !ReferenceEquals(soundNamesOf, typeSound))
        {
            soundNames = new string[soundVariations + 1];
            soundNamesOf = typeSound;
            for (var i = 1; i <= soundVariations; i++)
            {
                soundNames[i] = typeSound + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }

        return soundNames[variation];
    }

    private void GrowContent(float by)
    {
        if (Content != null)
        {
            SetContentHeight(Content.Size.Y + by);
        }
    }

    private void SetContentHeight(float height)
    {
        // a line wider than the console wraps: the content holds every wrapped line, so the newest can be reached
        if (textComponent != null)
        {
            height = Math.Max(height, textComponent.PreferredHeight);
        }

        var size = new System.Numerics.Vector2(Content!.Size.X, height);
        Content.Size = size;
        Object.Size = size;
    }

    // the bar follows its area, so the newest line is reached by moving the area
    private void ScrollToNewest()
    {
        if (Scrollbar == null)
        {
            return;
        }

        Scrollbar.Value = 0;
        if (Scrollbar.Area != null)
        {
            Scrollbar.Area.Value = 0;
        }
    }
}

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

    /// <summary>What has been typed so far.</summary>
    public string txtConsole = "";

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

    public IEnumerator<Wait> coroutine_PrintConsole(string in_string)
    {
        isPrinting = true;
        var lines = breakTextToList(in_string);
        var template = textAnimationTemplate.ToCharArray();
        for (var lineIndex = 0; lineIndex < lines.Count; lineIndex++)
        {
            var chars = lines[lineIndex].ToCharArray();
            for (var i = 0; i < chars.Length; i++)
            {
                txtConsole += chars[i];
                var isLast = i == chars.Length - 1;
                for (var frame = 0; frame < charactersPerFrame; frame++)
                {
                    var flicker = ' ';
                    var cursor = ' ';
                    if (!isLast)
                    {
                        flicker = template.Length > 0 ? template[World.Random.Range(0, template.Length)] : ' ';
                        cursor = '_';
                    }

                    SetWidgetText(WithTail(txtConsole, flicker, cursor));
                    yield return Wait.NextFrame;
                    PlayTypeSound(i);
                }
            }

            if (lineIndex < lines.Count - 1)
            {
                txtConsole += "\n ";
            }

            if (hasScrollbar)
            {
                GrowContent(rowHeight);
                yield return Wait.NextFrame;
                ScrollToNewest();
            }
        }

        isPrinting = false;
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
        SetWidgetText(txtConsole);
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

    private void SetWidgetText(string text)
    {
        if (textComponent != null)
        {
            textComponent.Text = text;
        }
    }

    // the frame's text in one string: what is typed, the flicker letter and the cursor
    private static string WithTail(string typed, char flicker, char cursor) =>
        string.Create(typed.Length + 2, (typed, flicker, cursor), static (span, s) =>
        {
            s.typed.AsSpan().CopyTo(span);
            span[^2] = s.flicker;
            span[^1] = s.cursor;
        });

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

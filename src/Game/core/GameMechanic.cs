/*
 * Runs one password-breaking round as a small state machine over a row of slots. OnCreated picks
 * the job and builds slots and key bindings, and OnStart fills the panel, places the cursor and
 * starts the blink and clock routines. Key presses arrive through RecieverOnKeyPress, which moves
 * the cursor with the forward and backward steps and hands a full row to SubmitRow. The hack ends
 * in SubmitRow or UpdateGameTimer; both record the outcome, raise isGameOver, schedule the end
 * panel and then fire onHackEnd. The methods share indexOfPassword, the slots' isFilled and
 * isPenetrated flags, and isEnterEnabled, so a change to one of these touches typing, judging and
 * blinking together.
 */
using System.Globalization;
using System.Numerics;
using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>
/// The hacking screen: shows the target, lays its password out as slots, takes keys, judges submitted rows
/// position by position, counts attempts and the two-minute countdown, and ends the hack.
/// </summary>
public class GameMechanic : SceneScript
{
    public SceneObject? PasswordContainerGO;
    public ConsoleText? consoleText;
    public SpriteDict? imgDict;
    public SceneObject? keysContainer;
    public AudioManagerHandler? audioManagerHandler;
    public UiText? txtName;
    public UiText? txtLastname;
    public UiText? txtBirthdate;
    public UiText? txtJoker;
    public UiText? labelJoker;
    public UiText? txtAttempts;
    public SceneObject? joker;
    /// <summary>
    /// Sprite names from here to PASS_NORMAL, and PASS_FOUND below, are looked up in imgDict, so
    /// each must match an entry there.
    /// </summary>
    public string KEY_PRESSED = "keySelected";
    public string KEY_NORMAL = "keyNormal";
    /// <summary>
    /// Stays on the enter key for as long as a full row waits to be submitted; it is no momentary
    /// press like the other two pressed faces.
    /// </summary>
    public string ENTER_PRESSED = "keyEnterSelected";
    public string ENTER_NORMAL = "keyEnterNormal";
    public string BACK_PRESSED = "keyBackspaceSelected";
    public string BACK_NORMAL = "keyBackspaceNormal";
    public string PASS_SELECTED = "passSelected";
    public string PASS_NORMAL = "passNormal";
    public UiText? txtHeader;
    public UiText? txtPassword;
    public UiText? txtMessage;

    /// <summary>The end panel's line naming a practice or the daily target; layout.</summary>
    public UiText? txtMode;

    /// <summary>The board's title strip: it names a practice's or a daily's difficulty while the hack is played.</summary>
    public UiText? txtTitle;
    public SceneObject? completePanel;

    /// <summary>Name of the stored template each slot is made from.</summary>
    public string prefabPass = "";

    /// <summary>
    /// The starting number, which stays put while attemptsCounter falls; their difference is the
    /// number of rows submitted so far.
    /// </summary>
    public int attempts = 5;
    public int attemptsCounter;
    /// <summary>
    /// Recounted from zero at each submitted row, so it includes characters found in earlier rows.
    /// </summary>
    public int penetratedChars;
    public Rgba penetratedFontColor = Rgba.White;
    public Job? currentJob;
    public bool CoroutineUpdate;
    /// <summary>
    /// True once the forward step finds no open slot; a backspace or a submitted row clears it.
    /// </summary>
    public bool isEnterEnabled;
    /// <summary>
    /// Raised at every ending; from then on typing, submitting and the clock do nothing.
    /// </summary>
    public bool isGameOver;
    public string endMessage = "";
    public List<GUIPass> listGUIPass = new();
    /// <summary>
    /// Index in listGUIPass of the slot being typed into, or -1 for no cursor.
    /// </summary>
    public int indexOfPassword;
    /// <summary>
    /// Keys by the name of their scene object; for a character key that name is also the text it
    /// types.
    /// </summary>
    public Dictionary<string, GUIButton> dict_Keys = new();
    public SceneObject? infoPanelBG;
    public SceneObject? attemptsRectTransform;
    /// <summary>
    /// This and positionAttempts keep the layout's values from before OnStart adapts them to a
    /// target without a joker.
    /// </summary>
    public Vector3 infoPanelSizeDelta;
    public Vector3 positionAttempts;
    /// <summary>
    /// The row as it read when last judged, taken before the wrong characters are wiped from the
    /// slots.
    /// </summary>
    public string tempPassword = "";
    public TimeSpan gameTimeSpan;
    /// <summary>
    /// Seconds left, while passedTime counts up from zero. A practice run leaves this untouched and
    /// advances passedTime alone.
    /// </summary>
    public int timer = 120;
    public int passedTime;
    public UiText? txtTimer;
    public SceneObject? btnWatchTutorial;

    /// <summary>A found slot keeps this face whatever the cursor does, so it reads as locked without colour.</summary>
    public string PASS_FOUND = "passFound";

    /// <summary>A practice run (the tutorial): no countdown, and the hack counts for no statistic, achievement or ad.</summary>
    public bool isPractice;

    /// <summary>What this hack was opened as; a quest target makes it <see cref="HackKind.Quest"/>.</summary>
    public HackKind kind = HackKind.Job;

    /// <summary>The daily target's day number when <see cref="kind"/> is <see cref="HackKind.Daily"/>.</summary>
    public int dailyDay;

    /// <summary>How the hack ended; null while it is played.</summary>
    public HackOutcome? endedAs;

    /// <summary>The timer's text in a practice run.</summary>
    public const string NoTimeLimit = "NO TIME LIMIT";

    /// <summary>Fired once when the hack ends, whichever way; the layout wires the saving of progress here.</summary>
    public EventList onHackEnd = new();

    /// <summary>Every row submitted in this hack with its verdicts; the console's narration may be wiped, this never is.</summary>
    public readonly GuessBoard guessBoard = new();

    /// <summary>Fired at each second the countdown loses while the hack is played.</summary>
    public EventList onSecond = new();

    private const string EnterKey = "enter";
    private const string BackspaceKey = "backspace";

    /// <summary>
    /// The job has to be settled before BreakPassword, which makes one slot for each character of
    /// its password, and the slots have to exist before OnStart puts the cursor on the first.
    /// </summary>
    protected override void OnCreated()
    {
        var carrier = SceneDistributer.GetSingleton();
        if (carrier != null)
        {
            currentJob = carrier.PACKAGE.instanceJob;
        }

        // Without a carrier, or with one that holds no job, this built-in target keeps the screen
        // playable.
        currentJob ??= new Job
        {
            Name = "John",
            Lastname = "Smith",
            Birthdate = " 5/11/1991",
            JokerLabel = "Favorite Meal",
            Joker = "IceCream",
            Occupation = "ProGramer",
            Password = "1991john",
            passwordRecipe = "{year}{name}",
        };

        // a message's target is a quest whatever its saved type says: the first messages' targets never said it
        if (currentJob.jobType == JobType.Quest || carrier?.PACKAGE.instanceViewState is MessengerViewState)
        {
            kind = HackKind.Quest;
        }

        // JOBS opened a practice (untimed, counted for nothing) or the day's target
        if (carrier?.PACKAGE.instanceViewState is HackModeViewState mode)
        {
            // Runs after the quest check, so a mode chosen for this hack replaces the kind set
            // there.
            kind = mode.kind;
            dailyDay = mode.kind == HackKind.Daily ? mode.dailyDay : 0;
            isPractice = mode.kind == HackKind.Practice;
        }

        BreakPassword();
        FormatAllKeyButtons();
        completePanel?.SetActive(false);
    }

    /// <summary>
    /// Relies on OnCreated having left currentJob non-null and the slots in the list.
    /// </summary>
    protected override void OnStart()
    {
        attemptsCounter = attempts;
        UiText.Set(txtAttempts, "attempts:" + attemptsCounter);

        var job = currentJob!;
        UiText.Set(txtName, TargetFile.Shown(job.Name));
        UiText.Set(txtLastname, TargetFile.Shown(job.Lastname));
        UiText.Set(txtBirthdate, TargetFile.Shown(job.Birthdate));
        UiText.Set(txtJoker, TargetFile.Shown(job.Joker));
        UiText.Set(labelJoker, TargetFile.Shown(job.JokerLabel));

        if (infoPanelBG != null)
        {
            infoPanelSizeDelta = new Vector3(infoPanelBG.Size, 0);
        }

        if (attemptsRectTransform != null)
        {
            positionAttempts = new Vector3(attemptsRectTransform.LocalPosition, 0);
        }

        // Without a joker its row is hidden, the panel is cut to a height of 255 and the attempts
        // line is moved to y -85; the panel's width and the line's x stay as laid out.
        if (job.hasJoker)
        {
            joker?.SetActive(true);
        }
        else
        {
            joker?.SetActive(false);
            if (infoPanelBG != null)
            {
                infoPanelBG.Size = new Vector2(infoPanelBG.Size.X, 255);
            }

            if (attemptsRectTransform != null)
            {
                attemptsRectTransform.LocalPosition = new Vector2(attemptsRectTransform.LocalPosition.X, -85);
            }
        }

        btnWatchTutorial?.SetActive(false);

        if (listGUIPass.Count > 0)
        {
            // The cursor's slot counts as filled, so the forward search passes over it and finds
            // the slot after it.
            listGUIPass[0].isFilled = true;
            UiText.Set(listGUIPass[0].txtChar, "_");
        }
        else
        {
            Log.Error("GameMechanic: the target has no password, there is nothing to break");
        }

        CoroutineUpdate = true;
        gameTimeSpan = TimeSpan.FromSeconds(timer);
        UiText.Set(txtTimer, isPractice ? NoTimeLimit : FormatTime(gameTimeSpan));

        StartRoutine(CoroutineEverySecond(), "CoroutineEverySecond");
        StartRoutine(CoroutineUpdatePasscharSelected(), "CoroutineUpdatePasscharSelected");
        // For a plain job or a quest the title is empty, and the strip keeps the text it already
        // has.
        if (TitleLine(kind, dailyDay, job.difficulty) is { Length: > 0 } title)
        {
            UiText.Set(txtTitle, title);
        }

        WelcomeMessage();
    }

    /// <summary>Hours, minutes and seconds, two digits each.</summary>
    public static string FormatTime(TimeSpan span) => ClockText.Of((int)span.TotalHours, span.Minutes, span.Seconds);

    /// <summary>
    /// Makes the slots in password order, because judging compares slot i with character i. A
    /// template that yields no GUIPass is logged, and whatever object it made is destroyed.
    /// </summary>
    public void BreakPassword()
    {
        var password = currentJob?.Password ?? "";
        for (var i = 0; i < password.Length; i++)
        {
            var made = World.Templates.Instantiate(prefabPass, PasswordContainerGO);
            var slot = made?.Get<GUIPass>();
            if (slot == null)
            {
                Log.Error("GameMechanic: the slot template '" + prefabPass + "' makes no GUIPass");
                made?.Destroy();
                continue;
            }

            if (slot.txtChar != null)
            {
                slot.txtChar.Color = Rgba.White;
            }

            slot.charValue = password[i];
            listGUIPass.Add(slot);
            // Slots stand 50 units apart from the container's origin, so the third character sits
            // at x 100.
            made!.LocalPosition = new Vector2(50 * i, 0);
        }

        indexOfPassword = 0;
    }

    /// <summary>
    /// Binds each child that carries a GUIButton under its object name. Clearing the dictionary
    /// leaves the handlers on the keys, so call UnsubscribeAllKeys before running this again, or
    /// one press would be handled twice.
    /// </summary>
    public void FormatAllKeyButtons()
    {
        dict_Keys.Clear();
        if (keysContainer == null)
        {
            Log.Error("GameMechanic: there is no keyboard");
            return;
        }

        foreach (var child in keysContainer.Children)
        {
            var key = child.Get<GUIButton>();
            if (key == null)
            {
                continue;
            }

            // A key with a name already taken gets no handler, so the dictionary lists exactly the
            // keys that UnsubscribeAllKeys has to release.
            if (!dict_Keys.TryAdd(child.Name, key))
            {
                Log.Error("GameMechanic: two keys are named '" + child.Name + "'; the first one is used");
                continue;
            }

            key.delegate_OnKeyDown += RecieverOnKeyPress;
        }

        foreach (var needed in new[] { EnterKey, BackspaceKey })
        {
            if (!dict_Keys.ContainsKey(needed))
            {
                Log.Error("GameMechanic: the keyboard has no '" + needed + "' key");
            }
        }
    }

    /// <summary>
    /// The dictionary stays filled, so faces can still be set by key name afterwards.
    /// </summary>
    public void UnsubscribeAllKeys()
    {
        foreach (var key in dict_Keys.Values)
        {
            key.delegate_OnKeyDown -= RecieverOnKeyPress;
        }
    }

    /// <summary>
    /// Sorts a press by the key's object name: backspace and enter are special, and any other name
    /// is typed as it stands.
    /// </summary>
    public void RecieverOnKeyPress(GUIButton in_key)
    {
        var n = in_key.Object.Name;
        var isCharacter = n != BackspaceKey && n != EnterKey;
        if (isCharacter)
        {
            SetFace(in_key, KEY_PRESSED);
            NextPassChar(n);
        }
        else if (n == BackspaceKey)
        {
            SetFace(in_key, BACK_PRESSED);
            PreviousPassChar(n);
            // The row has an open slot again after a backspace, so it can't be submitted until it
            // is refilled.
            isEnterEnabled = false;
            SetFace(EnterKey, ENTER_NORMAL);
        }
        else if (isEnterEnabled && !isGameOver)
        {
            SubmitRow();
        }

        // Puts the normal face back after a fifth of a second. Enter is left out because its face
        // follows isEnterEnabled.
        After(0.2, () =>
        {
            if (isCharacter)
            {
                SetFace(in_key, KEY_NORMAL);
            }
            else if (n == BackspaceKey)
            {
                SetFace(in_key, BACK_NORMAL);
            }
        });
    }

    /// <summary>
    /// Writes the character at the cursor and then advances. Once the row is full the cursor stays
    /// on its slot, so a further character replaces the one there.
    /// </summary>
    public void NextPassChar(string in_key)
    {
        if (isGameOver)
        {
            return;
        }

        AudioManager.GetSingleton()?.PlaySound("key");
        var cursor = CursorSlot();
        if (cursor != null && !cursor.isPenetrated)
        {
            SetSlotSprite(cursor, PASS_NORMAL);
            UiText.Set(cursor.txtChar, in_key);
        }

        setForwardIndexOfPaswword();
        if (isEnterEnabled)
        {
            SetFace(EnterKey, ENTER_PRESSED);
        }
    }

    /// <summary>
    /// Closes the cursor's slot and moves to the first slot that is neither locked nor filled,
    /// searching from the start of the row. With slots 0 and 1 of four locked, a new row starts at
    /// 2, goes on to 3, and the next call finds nothing open and enables enter.
    /// </summary>
    public void setForwardIndexOfPaswword()
    {
        // After the last attempt no cursor is placed, which leaves the index at -1 and lets the
        // blinking end.
        if (attemptsCounter == 0)
        {
            return;
        }

        var current = CursorSlot();
        if (current != null)
        {
            current.isFilled = true;
        }

        for (var i = 0; i < listGUIPass.Count; i++)
        {
            var slot = listGUIPass[i];
            if (!slot.isPenetrated && !slot.isFilled)
            {
                slot.isFilled = true;
                SetSlotSprite(slot, PASS_SELECTED);
                UiText.Set(slot.txtChar, "_");
                indexOfPassword = i;
                return;
            }
        }

        if (listGUIPass.Count > 0)
        {
            SetSlotSprite(listGUIPass[0], PASS_NORMAL);
        }

        isEnterEnabled = true;
    }

    /// <summary>
    /// Empties the cursor's slot and then steps back; a locked slot keeps its character.
    /// </summary>
    public void PreviousPassChar(string in_key)
    {
        if (isGameOver)
        {
            return;
        }

        AudioManager.GetSingleton()?.PlaySound("backspace");
        var cursor = CursorSlot();
        if (cursor != null && !cursor.isPenetrated)
        {
            SetSlotSprite(cursor, PASS_NORMAL);
            UiText.Set(cursor.txtChar, "*");
        }

        setPreviousIndexOfPassword();
    }

    /// <summary>
    /// Reopens the cursor's slot and moves to the last slot that is filled and not locked. With
    /// "ab" typed and the cursor on slot 2, slot 1 loses its "b" and becomes the cursor. If no such
    /// slot exists, the index stays where it is.
    /// </summary>
    public void setPreviousIndexOfPassword()
    {
        var cursor = CursorSlot();
        if (cursor != null)
        {
            cursor.isFilled = false;
        }

        for (var i = listGUIPass.Count - 1; i >= 0; i--)
        {
            var slot = listGUIPass[i];
            if (!slot.isPenetrated && slot.isFilled)
            {
                SetSlotSprite(slot, PASS_SELECTED);
                UiText.Set(slot.txtChar, "_");
                // Left unfilled, unlike a cursor placed by the forward step; typing here marks it
                // filled before the search goes on.
                slot.isFilled = false;
                indexOfPassword = i;
                return;
            }
        }
    }

    /// <summary>
    /// One blink takes 0.8 seconds, two halves of 0.4. During play SubmitRow sets the index to -1
    /// and replaces it within the same call, so this routine meets -1 only when a judged row has
    /// ended the hack.
    /// </summary>
    public IEnumerator<Wait> CoroutineUpdatePasscharSelected()
    {
        while (true)
        {
            if (!CoroutineUpdate || indexOfPassword == -1)
            {
                yield break;
            }

            // the cursor blinks, or holds steady for a player who asked for calm
            SetCursorSprite(Motion.Reduced(World) ? PASS_SELECTED : PASS_NORMAL);
            yield return Wait.Seconds(0.4);
            // Checked again because a row may have ended the hack during the wait.
            if (indexOfPassword == -1)
            {
                yield break;
            }

            SetCursorSprite(PASS_SELECTED);
            yield return Wait.Seconds(0.4);
        }
    }

    /// <summary>
    /// Ticks on after the hack has ended; UpdateGameTimer ignores those ticks.
    /// </summary>
    public IEnumerator<Wait> CoroutineEverySecond()
    {
        while (true)
        {
            yield return Wait.Seconds(1);
            UpdateGameTimer();
        }
    }

    /// <summary>
    /// Takes one second off the clock and ends the hack at zero: a timer of 120 runs out on the
    /// 120th tick, with passedTime also at 120.
    /// </summary>
    public void UpdateGameTimer()
    {
        if (isGameOver)
        {
            return;
        }

        if (isPractice)
        {
            // no countdown: only the time the player took goes on
            passedTime++;
            return;
        }

        timer--;
        passedTime++;
        gameTimeSpan = TimeSpan.FromSeconds(timer);
        UiText.Set(txtTimer, FormatTime(gameTimeSpan));
        // Fires for the last second too, with the timer at 0 and isGameOver not yet raised.
        onSecond.Invoke();
        if (timer != 0)
        {
            return;
        }

        SetOutcome(false);
        consoleText?.PrintConsole("\n ==== TIME IS OVER =====");
        // The flag and the outcome are set before onHackEnd fires, so its listeners see a finished
        // hack.
        isGameOver = true;
        endedAs = HackOutcome.TimeOver;
        After(3, ShowTimeOverPanel);
        onHackEnd.Invoke();
    }

    /// <summary>
    /// The two minutes and five attempts are written into the text; a change to timer or attempts
    /// has to be made here as well.
    /// </summary>
    public void WelcomeMessage() => consoleText?.PrintConsole(isPractice ? PracticeWelcome : "You have 2 minutes and 5 attempts to break the password");

    public const string PracticeWelcome = "No time limit here: you have 5 attempts to break the password";

    /// <summary>
    /// Judges the row and changes the slots as it goes. For the password "1991john" the row
    /// "1990jack" matches at 0, 1, 2 and 4, so penetratedChars is 4 and the slots read "199*j***",
    /// while tempPassword keeps the whole row.
    /// </summary>
    public bool IsPenetratedPassword()
    {
        penetratedChars = 0;
        tempPassword = string.Concat(listGUIPass.Select(s => s.txtChar?.Text ?? ""));
        var g = tempPassword;
        // Only the password is lowered, so the key names have to be lower case to match its
        // letters.
        var p = (currentJob?.Password ?? "").ToLowerInvariant();
        for (var i = 0; i < g.Length && i < listGUIPass.Count; i++)
        {
            var slot = listGUIPass[i];
            if (i < p.Length && g[i] == p[i])
            {
                // A locked slot keeps its text, so it matches again in each later row.
                slot.isPenetrated = true;
                penetratedChars++;
                if (slot.txtChar != null)
                {
                    slot.txtChar.Color = penetratedFontColor;
                }

                SetSlotSprite(slot, PASS_FOUND);
            }
            else
            {
                UiText.Set(slot.txtChar, "*");
            }
        }

        // Every slot is reopened for the next row; the locked ones are still skipped through
        // isPenetrated.
        foreach (var slot in listGUIPass)
        {
            slot.isFilled = false;
        }

        // an empty password has nothing to break: no row, however empty, breaks it
        if (p.Length > 0 && tempPassword == p)
        {
            // Stops the cursor's blinking at its next check.
            CoroutineUpdate = false;
            return true;
        }

        return false;
    }

    public void UpdateAchievementsOneShot() => Advance(WinRule.FirstAttempt);

    /// <summary>The won hack's statistics, the total and the achievements every win of its difficulty advances.</summary>
    public void UpdateAchievementsSuccessfulHack()
    {
        if (isPractice)
        {
            return;
        }

        var prefs = PrefsManager.GetSingleton();
        // A difficulty that isn't recognised skips these statistics, but the hack still counts in
        // the total below.
        if (Difficulty.Named(currentJob?.difficulty) is { } difficulty)
        {
            prefs?.IncrementIntPref(difficulty.TargetsKey);
            prefs?.UpdateIfSmaller(difficulty.TimeKey, passedTime.ToString(CultureInfo.InvariantCulture));
            Advance(WinRule.EveryWin);
        }

        prefs?.IncrementIntPref(ProgressRules.TotalTargetsKey);
    }

    /// <summary>
    /// Judges by passedTime, the seconds counted up, and not by what is left on the timer.
    /// </summary>
    public void UpdateAchievementTime()
    {
        if (ProgressRules.IsUnderTime(passedTime))
        {
            Advance(WinRule.UnderTime);
        }
    }

    /// <summary>
    /// The practice check here covers all three kinds of win, so the callers need none of their own
    /// for achievements.
    /// </summary>
    private void Advance(WinRule when)
    {
        if (isPractice)
        {
            return;
        }

        var achievements = AchievementManager.GetSingleton();
        foreach (var id in ProgressRules.Advanced(currentJob?.difficulty, when))
        {
            achievements?.IncrementAchievement(id, 1);
        }
    }

    /// <summary>
    /// Releases the keys first, so a press during the half second before the scene changes no
    /// longer reaches this screen.
    /// </summary>
    public void GoToMainScene()
    {
        UnsubscribeAllKeys();
        After(0.5, () => SceneLoaderHandler.GetInstance()?.LoadScene(SceneNames.Main));
    }

    /// <summary>
    /// Spends an attempt, judges the row, reports it and prepares the next one. The caller has
    /// checked that the row is full and the hack still running.
    /// </summary>
    private void SubmitRow()
    {
        isEnterEnabled = false;
        SetFace(EnterKey, ENTER_NORMAL);
        AudioManager.GetSingleton()?.PlaySound("enter");
        var cursor = CursorSlot();
        if (cursor != null)
        {
            SetSlotSprite(cursor, PASS_NORMAL);
        }

        // Counted before judging, so a win with the first row reaches IsFirstAttempt as 5 and 4.
        attemptsCounter--;
        UiText.Set(txtAttempts, "attempts:" + attemptsCounter);

        var broken = IsPenetratedPassword();
        // Added after judging, when isPenetrated holds this row's verdicts, and before the
        // outcome, so the winning or last row is on the board too.
        guessBoard.Add(tempPassword, [.. listGUIPass.Select(s => s.isPenetrated)]);
        if (broken)
        {
            SetOutcome(true);
            consoleText?.PrintConsole("\n Congratulations, password is penetrated");
            isGameOver = true;
            endedAs = HackOutcome.Won;
            if (ProgressRules.IsFirstAttempt(attempts, attemptsCounter))
            {
                UpdateAchievementsOneShot();
            }

            UpdateAchievementsSuccessfulHack();
            UpdateAchievementTime();
            After(3, ShowSuccessPanel);
            onHackEnd.Invoke();
        }
        else if (attemptsCounter > 0)
        {
            // The number shown is the attempts used: after the first wrong row, 5 - 4 gives 1.
            consoleText?.PrintConsole("\n [attempt:" + (attempts - attemptsCounter) + "]: " + tempPassword);
        }
        else
        {
            SetOutcome(false);
            consoleText?.PrintConsole("\n [attempt:" + (attempts - attemptsCounter) + "]: " + tempPassword + " ==== Game Over =====");
            isGameOver = true;
            endedAs = HackOutcome.NoAttemptsLeft;
            After(3, ShowGameOverPanel);
            onHackEnd.Invoke();
        }

        // Cleared first, because the forward step marks the cursor's slot as filled and would
        // otherwise pass over the old cursor's slot in the new row.
        indexOfPassword = -1;
        setForwardIndexOfPaswword();
    }

    private void ShowSuccessPanel()
    {
        audioManagerHandler?.PlaySound("panel_change");
        ShowPanel("CONGRATULATIONS", "You broke it for " + passedTime.ToString(CultureInfo.InvariantCulture) + " seconds", won: true);
    }

    private void ShowGameOverPanel()
    {
        audioManagerHandler?.PlaySound("end");
        ShowPanel("GAME OVER", "There are no more attempts", won: false);
        OfferTutorial();
    }

    private void ShowTimeOverPanel()
    {
        audioManagerHandler?.PlaySound("end");
        ShowPanel("TIME IS OVER", "Next time pay more attention to timer", won: false);
        OfferTutorial();
    }

    /// <summary>
    /// Shared by the three endings; the password is revealed here as the job spells it, capitals
    /// included.
    /// </summary>
    private void ShowPanel(string header, string message, bool won)
    {
        completePanel?.SetActive(true);
        UiText.Set(txtHeader, header);
        if (txtHeader != null)
        {
            txtHeader.Color = HackUrgency.HeaderColor(won);
        }

        UiText.Set(txtMessage, message);
        UiText.Set(txtPassword, currentJob?.Password ?? "");
        UiText.Set(txtMode, ModeLine(kind, dailyDay));
    }

    /// <summary>What the end panel says of a hack that is no plain job: a practice, or which day's target.</summary>
    public static string ModeLine(HackKind kind, int dailyDay) => kind switch
    {
        HackKind.Practice => PracticeLine,
        HackKind.Daily => "DAILY #" + dailyDay.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };

    public const string PracticeLine = "PRACTICE — not counted";

    /// <summary>The title strip of a practice or a daily ("DAILY #358 // MASTER"); empty for every other hack.</summary>
    public static string TitleLine(HackKind kind, int dailyDay, string? difficulty)
    {
        // An unknown difficulty gives an empty name, so nothing follows the slashes.
        var title = Difficulty.Named(difficulty)?.Title.ToUpperInvariant() ?? "";
        return kind switch
        {
            HackKind.Practice => "PRACTICE // " + title,
            HackKind.Daily => "DAILY #" + dailyDay.ToString(CultureInfo.InvariantCulture) + " // " + title,
            _ => "",
        };
    }

    // the easy targets point a lost player to the video instead of a message
    private void OfferTutorial()
    {
        // A difficulty without rules doesn't match the pattern, and the message stays.
        if (ProgressRules.For(currentJob?.difficulty) is { OffersTutorial: true })
        {
            txtMessage?.Object.SetActive(false);
            btnWatchTutorial?.SetActive(true);
        }
    }

    /// <summary>
    /// Leaves the result in the carrier's package; without a carrier nothing is recorded.
    /// </summary>
    private void SetOutcome(bool success)
    {
        var carrier = SceneDistributer.GetSingleton();
        if (carrier != null)
        {
            carrier.PACKAGE.isSuccessfulHacking = success;
        }
    }

    /// <summary>
    /// Null for an index of -1 and for an empty password, so callers check before touching a slot.
    /// </summary>
    private GUIPass? CursorSlot() =>
        indexOfPassword >= 0 && indexOfPassword < listGUIPass.Count ? listGUIPass[indexOfPassword] : null;

    private void SetCursorSprite(string name)
    {
        var cursor = CursorSlot();
        if (cursor != null)
        {
            SetSlotSprite(cursor, name);
        }
    }

    /// <summary>
    /// A locked slot gets PASS_FOUND whatever name is asked for, so callers may pass the cursor or
    /// normal face without checking the lock.
    /// </summary>
    private void SetSlotSprite(GUIPass slot, string name)
    {
        if (slot.bgImage != null)
        {
            slot.bgImage.Sprite = imgDict?.GetSprite(slot.isPenetrated ? PASS_FOUND : name);
        }
    }

    /// <summary>
    /// An unknown key name is ignored, so a keyboard lacking the enter key still takes characters.
    /// </summary>
    private void SetFace(string keyName, string sprite)
    {
        if (dict_Keys.TryGetValue(keyName, out var key))
        {
            SetFace(key, sprite);
        }
    }

    private void SetFace(GUIButton key, string sprite)
    {
        // The key may be gone by the time the delayed reset in RecieverOnKeyPress runs, hence the
        // check that it is alive.
        if (key.refImage != null && key.IsAlive)
        {
            key.refImage.Sprite = imgDict?.GetSprite(sprite);
        }
    }
}

/*
 * Shows the messenger's delivered messages as rows and carries out the hack or choice picked in
 * the selected one. OnStart builds the rows from MessengerManager's list and subscribes to new
 * messages and returning packages. Pressing a row prints its text and rebuilds the action buttons;
 * pressing a button selects it for EventHack or EventConfirm. A hack leaves with the message and
 * action IDs in its package, and RecieverBackFromHacking uses them to record the outcome. Both
 * link dictionaries hold the manager's own data objects, so changes made through them are what
 * SaveAll writes.
 */
using System.Numerics;
using Kestrine.SpriteDict;
using PassBreaker.Engine;

/// <summary>
/// The messenger screen: the list of delivered messages, the selected message typed out in a console with its
/// actions as buttons, the target panel of a hack and the description panel of a choice. A quest hack leaves
/// through the hand-over package and its outcome is written into the message when the player comes back.
/// </summary>
public class MessengerView : SceneScript
{
    /// <summary>
    /// Rows go downwards from the container's origin: index 0 sits at y 0, index 2 at y -120.
    /// </summary>
    public const float RowSpacing = 60;
    public const float ActionSpacing = 240;

    /// <summary>From one action button's left edge to the next; layout (the buttons widen with the text size).</summary>
    public float actionSpacing = ActionSpacing;

    public CoroutineAnimator? UIAnimateMessenger;
    public SpriteDict? personImages;
    public SceneObject? containerMessagesGO;
    public SceneObject? containerActionsGO;
    public Rgba GUIMessageNormal = Rgba.White;
    public Rgba GUIMessageSelected = Rgba.White;
    public UiImage? imgSender;
    public ConsoleText? consoleMessage;
    public UiText? txtSender;
    public GUITargetInfo? GUITargetInfo;
    public SceneObject? DescriptionGO;
    public UiText? txtActionDescription;

    /// <summary>Template names of a message row and an action button.</summary>
    public string prefabGUIMessage = "";
    public string prefabGUIAction = "";

    /// <summary>
    /// Stays set after the first press, even if the row object is gone by then, so its IsAlive is
    /// checked before the row is touched.
    /// </summary>
    public GUIQuestMessage? lastSeletedGUIMessage;
    /// <summary>
    /// Read it through HasSelectedAction: GenerateSenderActions destroys the buttons and sets this
    /// back to null.
    /// </summary>
    public GUIQuestAction? lastSelectedGUIAction;
    /// <summary>
    /// Keyed by action ID, for the selected message's buttons only; GenerateSenderActions empties
    /// and refills it.
    /// </summary>
    public Dictionary<string, (GUIQuestAction gui, ActionData data)> linksActionGUI = new();
    /// <summary>
    /// Keyed by message ID. A message whose row could not be made has no entry here.
    /// </summary>
    public Dictionary<string, (GUIQuestMessage gui, MessageData data, SceneObject row)> linksMessageGUI = new();
    public MessengerManager? instanceMessengerManager;

    /// <summary>How the two panels come in; layout. Without one a panel simply switches on.</summary>
    public CoroutineAnimator? UIAnimateTargetInfo;
    public CoroutineAnimator? UIAnimateDescription;

    /// <summary>Fired as a quest hack's outcome arrives, before the screen shows itself; layout (brings its tab forward).</summary>
    public EventList OnBackFromQuestHack = new();

    /// <summary>The target panel's HACK label: says how long a lost target still waits; layout.</summary>
    public UiText? txtHackButton;

    public string hackButtonText = "HACK";

    /// <summary>
    /// Kept so that OnDestroyed unsubscribes from the very object subscribed to, whatever
    /// GetSingleton returns by then.
    /// </summary>
    private SceneDistributer? subscribedCarrier;

    protected override void OnStart()
    {
        HidePanel(GUITargetInfo?.Object);
        HidePanel(DescriptionGO);

        // the sprite map is shared and may have been filled by the hacking screen's smaller dictionary;
        // ours carries its entries as well as the portraits
        personImages?.UpdateDictionary();

        // The manager must be known before the rows are built, and the rows must exist before the
        // carrier is subscribed to, because RecieverBackFromHacking looks its message up in
        // linksMessageGUI.
        instanceMessengerManager = MessengerManager.GetInstance();
        GenerateGUIMessages();
        if (instanceMessengerManager != null)
        {
            // Subscribed after the existing messages have their rows, so the handler only has to
            // add the newest one.
            instanceMessengerManager.delegateOnNewCreated += ReciverOnNewMessageCreated;
        }

        subscribedCarrier = SceneDistributer.GetSingleton();
        if (subscribedCarrier != null)
        {
            subscribedCarrier.delegateOnSceneTransition += RecieverBackFromHacking;
        }

        if (UIAnimateMessenger != null)
        {
            // Assigned rather than added, so it replaces any handler set before. A message is
            // selected without a press when this fires or when a quest hack comes back.
            UIAnimateMessenger.OnShowUIFinished = OnShowFinished;
        }
    }

    protected override void OnDestroyed()
    {
        // Left subscribed, this view would still be called for new messages after its own rows and
        // console are gone.
        if (instanceMessengerManager != null)
        {
            instanceMessengerManager.delegateOnNewCreated -= ReciverOnNewMessageCreated;
        }

        if (subscribedCarrier != null)
        {
            subscribedCarrier.delegateOnSceneTransition -= RecieverBackFromHacking;
            subscribedCarrier = null;
        }
    }

    /// <summary>
    /// Clears the lookup but destroys no row objects; OnStart calls it while there are none yet.
    /// </summary>
    public void GenerateGUIMessages()
    {
        linksMessageGUI.Clear();
        if (instanceMessengerManager == null)
        {
            return;
        }

        for (var i = 0; i < instanceMessengerManager.listMessageData.Count; i++)
        {
            CreateMessageGUI(i);
        }
    }

    /// <summary>
    /// The index is both the place in listMessageData and the row's place on screen, which holds
    /// because new messages are added at the list's end. The manager must not be null; both callers
    /// check it first.
    /// </summary>
    public void CreateMessageGUI(int inIndex)
    {
        var message = instanceMessengerManager!.listMessageData[inIndex];
        var row = World.Templates.Instantiate(prefabGUIMessage, containerMessagesGO);
        var gui = row?.Get<GUIQuestMessage>();
        if (row == null || gui == null)
        {
            Log.Info("Message row template " + prefabGUIMessage + " is missing");
            return;
        }

        gui.messageID = message.messageID;
        row.LocalPosition = new Vector2(0, -RowSpacing * inIndex);
        row.Name = message.messageID!;
        gui.imgNotification?.Object.SetActive(message.notSeen);

        var sender = instanceMessengerManager.GetQuestSender(message.senderID ?? "");
        if (gui.txtSenderName != null)
        {
            gui.txtSenderName.Text = sender?.senderName ?? "";
        }

        if (gui.imgBase != null)
        {
            gui.imgBase.Color = GUIMessageNormal;
        }

        gui.delegateOnPress += RecieverOnPressGUIMessages;
        linksMessageGUI[message.messageID!] = (gui, message, row);
    }

    /// <summary>
    /// CreateMessageData appends before it fires the delegate, so the last entry is the new one.
    /// CheckScheduledMessages remakes the links only afterwards, so GetMessageLink and
    /// GetActionLink would still throw for this message here.
    /// </summary>
    public void ReciverOnNewMessageCreated()
    {
        if (instanceMessengerManager is { listMessageData.Count: > 0 } manager)
        {
            CreateMessageGUI(manager.listMessageData.Count - 1);
        }
    }

    /// <summary>
    /// Both panels close first, since they may show an action of the message being left.
    /// </summary>
    public void RecieverOnPressGUIMessages(GUIQuestMessage inMessage)
    {
        HidePanel(GUITargetInfo?.Object);
        HidePanel(DescriptionGO);
        if (lastSeletedGUIMessage != null && lastSeletedGUIMessage.IsAlive)
        {
            lastSeletedGUIMessage.imgSelected?.Object.SetActive(false);
            if (lastSeletedGUIMessage.imgBase != null)
            {
                lastSeletedGUIMessage.imgBase.Color = GUIMessageNormal;
            }
        }

        // The old row is reset before this one is painted, so pressing the selected row again
        // leaves it highlighted.
        RepaintGUIMessages(inMessage);
        // Has to be set before GenerateSenderActions, which reads the message to show from it.
        lastSeletedGUIMessage = inMessage;
        GenerateSenderActions();
    }

    /// <summary>
    /// Does more than paint: it marks the message as seen, types its text from the start and saves.
    /// The row must have an entry in linksMessageGUI, or the lookup throws.
    /// </summary>
    public void RepaintGUIMessages(GUIQuestMessage inMessage)
    {
        inMessage.imgSelected?.Object.SetActive(true);
        if (inMessage.imgBase != null)
        {
            inMessage.imgBase.Color = GUIMessageSelected;
        }

        var message = linksMessageGUI[inMessage.messageID!].data;
        var sender = instanceMessengerManager!.GetQuestSender(message.senderID ?? "");
        if (txtSender != null)
        {
            txtSender.Text = sender?.senderName ?? "";
        }

        if (message.notSeen)
        {
            message.notSeen = false;
            inMessage.imgNotification?.Object.SetActive(false);
        }

        if (consoleMessage != null)
        {
            // PrintConsole also serves to add to text already shown, so the former message has to
            // be cleared away first.
            consoleMessage.ClearConsole();
            consoleMessage.PrintConsole(message.textContent);
        }

        if (imgSender != null)
        {
            // by the sender's own ID, not its portrait key: senders that share a key still have faces of their own
            imgSender.Sprite = sender == null ? null : PersonFaces.SenderSprite(World, sender.senderID);
        }

        // Keeps the cleared notSeen mark, so the notification does not come back after a reload.
        instanceMessengerManager.SaveAll();
    }

    /// <summary>
    /// Rebuilds all buttons from the message's data, so completed and gone actions show as they now
    /// stand. It returns at once while no message is selected. Each action shown needs its entry in
    /// linksAction, as GetActionLink throws for an unknown ID.
    /// </summary>
    public void GenerateSenderActions()
    {
        if (lastSeletedGUIMessage == null)
        {
            return;
        }

        foreach (var (gui, _) in linksActionGUI.Values)
        {
            gui.reset_delegates();
            gui.Object.Destroy();
        }

        linksActionGUI.Clear();
        // The selected button was among those just destroyed. A caller that still needs the chosen
        // action must fetch it before this method runs, as EventConfirm does.
        lastSelectedGUIAction = null;

        var message = linksMessageGUI[lastSeletedGUIMessage.messageID!].data;
        var place = 0;
        foreach (var action in message.listActions)
        {
            // the answer not given is gone for good
            if (action.isGone)
            {
                continue;
            }

            // Counts only the buttons shown, so a gone action leaves no gap: with the first of two
            // gone, the second gets place 0 and x 0.
            var i = place++;
            var button = World.Templates.Instantiate(prefabGUIAction, containerActionsGO);
            var gui = button?.Get<GUIQuestAction>();
            if (button == null || gui == null)
            {
                Log.Info("Action button template " + prefabGUIAction + " is missing");
                return;
            }

            button.LocalPosition = new Vector2(actionSpacing * i, 0);
            button.Name = action.actionID!;
            if (action.isCompleted)
            {
                gui.imgIcon?.Object.SetActive(true);
            }

            gui.actionID = action.actionID;
            if (gui.txtAction != null)
            {
                gui.txtAction.Text = instanceMessengerManager!.GetActionLink(action.actionID!).actionInstruction.actionLabel ?? "";
            }

            gui.delegateOnPress += RecieverOnPressGUIAction;
            linksActionGUI[action.actionID!] = (gui, action);
        }

        // Puts the waits on the new buttons now rather than at the next frame.
        RefreshWaits();
    }

    /// <summary>The wait of a lost hack, as its button and the HACK button show it; none while it is free.</summary>
    public string? WaitText(ActionData inAction)
    {
        if (instanceMessengerManager == null || !instanceMessengerManager.IsLocked(inAction))
        {
            return null;
        }

        // Locked, but with no remaining time to count down, so the text has dashes in place of
        // digits.
        if (instanceMessengerManager.RetryLeft(inAction) is not { } left)
        {
            return "RETRY --:--";
        }

        // Rounded up so that a wait still running does not read 0:00: 0.3 s left gives "0:01" and
        // 89.2 s gives "1:30". Minutes do not turn into hours: 3700 s gives "61:40".
        var seconds = (int)Math.Ceiling(left.TotalSeconds);
        return "RETRY " + (seconds / 60) + ":" + (seconds % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnFrame() => RefreshWaits();

    /// <summary>Counts the waits down as internet time comes in; texts change only when they read differently.</summary>
    private void RefreshWaits()
    {
        foreach (var (gui, data) in linksActionGUI.Values)
        {
            gui.ShowWait(WaitText(data));
        }

        if (txtHackButton != null)
        {
            // Null both when no button is selected and when the selected target is free; the label
            // then falls back to hackButtonText.
            var selected = HasSelectedAction() && linksActionGUI.TryGetValue(lastSelectedGUIAction!.actionID!, out var link) ? WaitText(link.data) : null;
            var text = selected ?? hackButtonText;
            if (txtHackButton.Text != text)
            {
                txtHackButton.Text = text;
            }
        }
    }

    /// <summary>
    /// A completed action is ignored and the earlier selection stays. A locked hack can still be
    /// selected and its target looked at; EventHack is where the wait is enforced.
    /// </summary>
    public void RecieverOnPressGUIAction(GUIQuestAction inAction)
    {
        var (data, definition) = instanceMessengerManager!.GetActionLink(inAction.actionID!);
        if (data.isCompleted)
        {
            return;
        }

        if (lastSelectedGUIAction != null && lastSelectedGUIAction != inAction && lastSelectedGUIAction.IsAlive)
        {
            lastSelectedGUIAction.imgSelection?.Object.SetActive(false);
        }

        inAction.imgSelection?.Object.SetActive(true);
        switch (definition.actionType)
        {
            case ActionInstructionType.Hack when definition.job != null:
                ShowTarget(definition.job);
                break;
            case ActionInstructionType.Choice:
                if (txtActionDescription != null)
                {
                    // A # in the description stands for a line break: "Help her#Tell Adam" is
                    // shown on two lines.
                    txtActionDescription.Text = (definition.description ?? "").Replace('#', '\n');
                }

                ShowPanel(DescriptionGO, UIAnimateDescription);
                break;
        }

        lastSelectedGUIAction = inAction;
    }

    /// <summary>
    /// The selection goes with the panel, so the HACK label returns to its normal text and
    /// EventHack finds nothing to start.
    /// </summary>
    public void EventCloseTargetInfo()
    {
        HidePanel(GUITargetInfo?.Object);
        ClearActionSelection();
    }

    public void EventCloseDescriptionInfo()
    {
        HidePanel(DescriptionGO);
        ClearActionSelection();
    }

    /// <summary>
    /// Starts the selected quest hack: the job and the IDs needed to find the message again go into
    /// the carrier's package, then the game scene loads. Without a selection, a job or a carrier
    /// nothing is sent and the scene stays.
    /// </summary>
    public void EventHack()
    {
        if (!HasSelectedAction() || lastSeletedGUIMessage == null)
        {
            return;
        }

        var (data, definition) = instanceMessengerManager!.GetActionLink(lastSelectedGUIAction!.actionID!);
        if (definition.job == null)
        {
            return;
        }

        // Checked here because the target panel opens for a locked target too.
        if (instanceMessengerManager.IsLocked(data))
        {
            Log.Info("Quest hack " + definition.actionID + " waits: " + WaitText(data));
            return;
        }

        var carrier = SceneDistributer.GetSingleton();
        if (carrier == null)
        {
            Log.Info("SceneDistributer doesn't exist");
            return;
        }

        var viewState = new MessengerViewState { messageID = lastSeletedGUIMessage.messageID, actionID = definition.actionID };
        carrier.DuplicateJobAndSend(definition.job);
        // Set after DuplicateJobAndSend, so it lands on the package that call leaves in place. Its
        // type is how RecieverBackFromHacking tells a messenger hack from other packages.
        carrier.PACKAGE.instanceViewState = viewState;

        var loader = SceneLoaderHandler.GetInstance();
        if (loader != null)
        {
            loader.LoadScene(SceneNames.Game);
        }
        else
        {
            World.Scenes.Load(SceneNames.Game);
        }
    }

    public void EventConfirm()
    {
        if (!HasSelectedAction() || lastSeletedGUIMessage == null)
        {
            return;
        }

        var (_, definition) = instanceMessengerManager!.GetActionLink(lastSelectedGUIAction!.actionID!);
        // The selected button may be a hack, which must not be confirmed as a choice.
        if (definition.actionType != ActionInstructionType.Choice)
        {
            return;
        }

        var message = linksMessageGUI[lastSeletedGUIMessage.messageID!].data;
        // Taken before ConfirmChoice, because TypeAdded needs the text as it stood without the
        // addition.
        var before = message.textContent;
        var added = instanceMessengerManager.ConfirmChoice(definition.actionID!);
        if (added != null)
        {
            TypeAdded(before, added);
        }

        // Shows the new state of the answers and drops the selection, so a second confirm finds
        // nothing to act on.
        GenerateSenderActions();
        HidePanel(DescriptionGO);
    }

    /// <summary>Types what a message gained; a text still typing is shown whole first.</summary>
    private void TypeAdded(string before, string added)
    {
        if (consoleMessage == null || added.Length == 0)
        {
            return;
        }

        // With "Hi" half typed and " there" added, the console shows "Hi" whole and then types "
        // there".
        if (consoleMessage.isPrinting)
        {
            consoleMessage.ShowText(before);
        }

        consoleMessage.PrintConsole(added);
    }

    /// <summary>
    /// Moves textAppend into textContent and types it: "A" and "B" become "AB" and an empty
    /// textAppend, so a second call does nothing. It does not save.
    /// </summary>
    public void AppendText(GUIQuestMessage inMessage)
    {
        var message = linksMessageGUI[inMessage.messageID!].data;
        if (string.IsNullOrEmpty(message.textAppend))
        {
            return;
        }

        if (consoleMessage != null && consoleMessage.isPrinting)
        {
            // Must come before textContent grows, or the addition would be shown here and then
            // typed again.
            consoleMessage.ShowText(message.textContent);
        }

        message.textContent += message.textAppend;
        consoleMessage?.PrintConsole(message.textAppend);
        message.textAppend = "";
    }

    public void RecieverBackFromHacking(SCENE_DISTRIBUTER_PACKAGE inPackage)
    {
        if (inPackage.instanceViewState is not MessengerViewState state)
        {
            return;
        }

        // Comes before the message is looked up, so the screen shows itself even when that message
        // no longer exists.
        OnBackFromQuestHack.Invoke();
        UIAnimateMessenger?.ShowUI();
        if (instanceMessengerManager == null || state.messageID == null || !linksMessageGUI.TryGetValue(state.messageID, out var link))
        {
            // the message went with a deleted save: there is nothing to record the outcome in
            Log.Info("Back from a quest hack of a message that is not here: " + state.messageID);
            return;
        }

        var message = link.data;
        // An action that is no longer linked gets no outcome recorded, but its message is still
        // selected below.
        if (state.actionID != null && instanceMessengerManager.linksAction.ContainsKey(state.actionID))
        {
            if (inPackage.isSuccessfulHacking)
            {
                var before = message.textContent;
                var (completed, added) = instanceMessengerManager.CompleteHack(state.actionID);
                if (completed)
                {
                    consoleMessage?.ClearConsole();
                    consoleMessage?.PrintConsole(message.textContent);
                }
                else
                {
                    TypeAdded(before, added);
                }
            }
            else
            {
                // the password was shown at the end: the target waits before it can be tried again
                instanceMessengerManager.FailHack(state.actionID);
            }

            GenerateSenderActions();
        }

        instanceMessengerManager.SaveAll();
        // Brings the player back to the message the hack started from; this also rebuilds its
        // buttons and types its full text.
        RecieverOnPressGUIMessages(link.gui);
    }

    /// <summary>
    /// Selects the last row again if it still exists, otherwise the first entry of linksMessageGUI;
    /// with no rows, nothing is selected.
    /// </summary>
    private void OnShowFinished()
    {
        if (lastSeletedGUIMessage != null && lastSeletedGUIMessage.IsAlive)
        {
            RecieverOnPressGUIMessages(lastSeletedGUIMessage);
        }
        else if (linksMessageGUI.Count > 0)
        {
            RecieverOnPressGUIMessages(linksMessageGUI.Values.First().gui);
        }
    }

    /// <summary>
    /// Fills the panel before showing it, so it does not come in with the previous target's
    /// details.
    /// </summary>
    private void ShowTarget(Job job)
    {
        var panel = GUITargetInfo;
        if (panel != null)
        {
            if (panel.imgTarget != null)
            {
                // the person's own face; quest targets share one portrait key
                panel.imgTarget.Sprite = PersonFaces.Sprite(job);
            }

            UiText.Set(panel.txtName, TargetFile.Shown(job.Name));
            UiText.Set(panel.txtLast, TargetFile.Shown(job.Lastname));
            UiText.Set(panel.txtBirthday, TargetFile.Shown(job.Birthdate));
            UiText.Set(panel.labelJoker, job.JokerLabel);
            UiText.Set(panel.txtJoker, TargetFile.Shown(job.Joker));
        }

        ShowPanel(panel?.Object, UIAnimateTargetInfo);
    }

    /// <summary>A selected button counts only while it exists: rebuilt buttons take the selection with them.</summary>
    private bool HasSelectedAction() => lastSelectedGUIAction != null && lastSelectedGUIAction.IsAlive && !lastSelectedGUIAction.Object.IsDestroying;

    private void ClearActionSelection()
    {
        // The highlight is touched only on a button that still exists; the reference is dropped
        // either way.
        if (HasSelectedAction())
        {
            lastSelectedGUIAction!.imgSelection?.Object.SetActive(false);
        }

        lastSelectedGUIAction = null;
    }

    private static void ShowPanel(SceneObject? panel, CoroutineAnimator? animator)
    {
        if (animator != null)
        {
            animator.ShowUI();
        }
        else
        {
            panel?.SetActive(true);
        }
    }

    // hidden at once: a close must never wait for, or be refused by, a fade still under way
    private static void HidePanel(SceneObject? panel) => panel?.SetActive(false);
}

/// <summary>The quest content: who writes, and the first message of each quest line; the campaign file goes on from them.</summary>
public partial class MessengerManager
{
    public const string CompleteText = "Good job !!! I know you'll make it, here is your reward";

    /// <summary>
    /// Builds the sender table through AddSender, built-in senders first and campaign senders last,
    /// so a campaign entry that reuses an ID such as "adam" takes the place of the built-in one.
    /// </summary>
    public void SenderSettings()
    {
        AddSender(new QuestSender { senderID = "sussane", senderName = "Sussane", senderImage = "img_sussane", senderOrganization = "IT Company" });
        AddSender(new QuestSender { senderID = "adam", senderName = "Adam", senderImage = "img_adam", senderOrganization = "Grey Hacker" });
        // Robert has no portrait of his own: he is Adam's twin
        AddSender(new QuestSender { senderID = "robert", senderName = "Robert", senderImage = "img_adam", senderOrganization = "Grey Hacker" });
        // Without a campaign the loop runs over an empty list and just the three built-in senders
        // are added.
        foreach (var s in campaign?.Senders ?? [])
        {
            // The ! marks only quiet the compiler: nothing here checks that a campaign sender has
            // an ID and a name.
            AddSender(new QuestSender { senderID = s.senderID!, senderName = s.senderName!, senderImage = s.senderImage, senderOrganization = s.senderOrganization });
        }
    }

    /// <summary>
    /// Answers for its own ID alone, compared exactly, and gives null for any other. Each call
    /// builds a new message and a new job, so changes made to a returned one don't carry over to
    /// the next lookup.
    /// </summary>
    public static MessageInstruction? QuestSussan1(string inID)
    {
        if (inID != "sussane1")
        {
            return null;
        }

        var message = new MessageInstruction { messageID = "sussane1", senderID = "sussane" };
        message.onCreateText = "Hello I'm Sussane,#Haven't seen you for so long.#I have wonderful oppurtunity for you. # #Your job will be to hack Ramirez Gustav.#";
        message.onCompleteText = CompleteText;
        message.nextMessageID = "adam1";
        // Reward pays this once the hack is won and adds "+10 reputation" after the completion
        // text.
        message.reputation = 10;

        var job = QuestTarget("Gustav", "Ramirez");
        job.passwordRecipe = "{name}{day}";
        // Worked out last because the recipe is filled from the job's own facts, which must be set
        // by then. A recipe that yields null leaves an empty password.
        job.Password = QuestCampaign.Password(job.passwordRecipe, job, out _) ?? "";
        // As the message's single action, winning it makes CompleteHack complete the message at
        // once. Saved messages refer to actions by ID, so a changed ID would no longer match them.
        message.listActions.Add(new ActionInstruction
        {
            actionType = ActionInstructionType.Hack,
            actionID = "ac_sussane1_hack1",
            job = job,
            actionLabel = Label(job),
        });
        return message;
    }

    public static MessageInstruction? QuestAdam1(string inID)
    {
        if (inID != "adam1")
        {
            return null;
        }

        var message = new MessageInstruction { messageID = "adam1", senderID = "adam" };
        // Counted from the last known internet time; if none is known yet, the wait starts at the
        // next reading.
        message.scheduleTimeSpan = TimeSpan.FromSeconds(5);
        message.onCreateText = "Hello I'm Adam, Haven't seen you for so long. #I have wonderful oppurtunity for you! # #Would you like to accept it or decline it?.";
        message.onCompleteText = CompleteText;
        // either answer leads to Adam's twin, unless the campaign gives an answer a way of its own
        message.nextMessageID = "robert1";

        var accept = new ActionInstruction { actionType = ActionInstructionType.Choice, actionID = "ac_adam1_accept" };
        message.listActions.Add(accept);
        accept.actionLabel = "Accept";
        accept.description = "These action may cause you go to jail or lose some money but on the other hand you can get big amount of money ";
        // ConfirmChoice appends this. No reputation is set on this message, so Reward adds nothing
        // after it.
        accept.onActionStartText = "#Nice choice";
        accept.onChoiceAction = _ => { };

        var decline = new ActionInstruction { actionType = ActionInstructionType.Choice, actionID = "ac_adam1_decline" };
        message.listActions.Add(decline);
        decline.actionLabel = "Decline";
        decline.description = "By this action you avoid to get yourself in risk#";
        decline.onActionStartText = "#Bad choice";
        decline.onChoiceAction = _ => { };
        return message;
    }

    public static MessageInstruction? QuestRobert1(string inID)
    {
        if (inID != "robert1")
        {
            return null;
        }

        var message = new MessageInstruction { messageID = "robert1", senderID = "robert" };
        message.scheduleTimeSpan = TimeSpan.FromSeconds(20);
        message.onCreateText = "Hello I'm Robert, #Twin brother of Adam. #Your job will be to hack Rambo Amadeus ";
        message.onCompleteText = CompleteText;
        // QueueNext ignores null, so the line as built here stops after this message.
        message.nextMessageID = null;
        message.reputation = 20;

        var job = QuestTarget("Rambo", "Amadeus");
        job.passwordRecipe = "{month}{name}";
        job.Password = QuestCampaign.Password(job.passwordRecipe, job, out _) ?? "";
        message.listActions.Add(new ActionInstruction
        {
            actionType = ActionInstructionType.Hack,
            actionID = "ac_robert1_hack",
            job = job,
            actionLabel = Label(job),
        });
        return message;
    }

    /// <summary>
    /// Facts shared by the built-in targets: both have the same birthdate, so their passwords
    /// differ through the name and the recipe. The first name comes first: "Gustav", "Ramirez"
    /// gives the label "G.Ramirez".
    /// </summary>
    private static Job QuestTarget(string name, string lastname) => new()
    {
        Name = name,
        Lastname = lastname,
        Birthdate = "12.03.1980",
        Joker = "Terrorist",
        JokerLabel = "Occupation",
        Image = "img_adam",
        jobType = JobType.Quest,
    };

    /// <summary>"G.Ramirez": the initial, a dot, the last name.</summary>
    private static string Label(Job job) => job.Name[..1] + "." + job.Lastname;

    /// <summary>
    /// Assigning by key replaces an earlier sender with the same ID instead of throwing, so the
    /// settings can be applied again.
    /// </summary>
    private void AddSender(QuestSender sender) => dict_String_QuestSender[sender.senderID] = sender;
}

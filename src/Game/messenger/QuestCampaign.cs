/*
 * Turns a JSON text into playable quest data and hands it out on request. Parse reads senders,
 * ranks, messages and continuations in that order, then removes entries by their links, because a
 * link can only be judged once the lists are in. What survives sits in two private dictionaries:
 * Build turns a stored message into a new MessageInstruction, and Continue writes stored links
 * into a first-line message given to it. Password and RecipeParts serve both the check at load
 * time and the job made later in Build, so the two agree. The classes at the end are plain shapes
 * the JSON is read into.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json;
using PassBreaker.Engine;

/// <summary>
/// The campaign that follows the first quest lines: senders, ranks and messages read from a content file when an
/// engine starts. Every entry is checked on its own; one that cannot be played is refused with a log line naming it
/// and the rest loads. A file that is not there or not JSON leaves the campaign empty and the first lines as they are.
/// </summary>
public sealed class QuestCampaign
{
    public const string FileName = "campaign.json";

    /// <summary>Password slots that still fit the hacking screen's row.</summary>
    public const int MaxPasswordLength = 24;

    /// <summary>Longer labels do not fit an action button.</summary>
    public const int MaxLabelLength = 9;

    /// <summary>The campaign of the running engine.</summary>
    public static QuestCampaign? instance;

    /// <summary>
    /// IsSender counts these as known, so a campaign message may come from them, while a campaign
    /// sender that takes one of these IDs is refused.
    /// </summary>
    private static readonly ImmutableArray<string> FirstLineSenders = ["sussane", "adam", "robert"];

    /// <summary>
    /// Keyed by message ID, case-sensitive. An entry gets in only after WhyUnplayable found nothing
    /// against it, which is why Build can use a hack's target without a null check. The link pass
    /// may still take entries out.
    /// </summary>
    private readonly Dictionary<string, CampaignMessage> messages = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the ID of the first-line message that is continued, one entry for each. LinksOf
    /// reads it through Continue, so adding or removing an entry changes the links the loop search
    /// sees.
    /// </summary>
    private readonly Dictionary<string, CampaignContinue> continues = new(StringComparer.Ordinal);

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "quests", FileName);

    /// <summary>The senders the campaign adds, in file order.</summary>
    public List<CampaignSender> Senders { get; } = new();

    /// <summary>Header titles, lowest reputation first.</summary>
    public List<CampaignRank> Ranks { get; } = new();

    public IReadOnlyCollection<string> MessageIDs => messages.Keys;

    /// <summary>
    /// Load answers a missing or damaged file with an empty campaign, not null, so the instance is
    /// set after this call and a second call replaces it.
    /// </summary>
    public static void Register(World world) => instance = Load(world.Log, DefaultPath);

    /// <summary>
    /// Only I/O and access errors are turned into an empty campaign; another kind of exception from
    /// the read goes on to the caller.
    /// </summary>
    public static QuestCampaign Load(Log log, string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Campaign not loaded: " + path + " (" + e.Message + "); only the first quest lines play");
            return new QuestCampaign();
        }

        return Parse(log, text, path);
    }

    public static QuestCampaign Parse(Log log, string text, string source = FileName)
    {
        var campaign = new QuestCampaign();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            log.Warning("Campaign damaged: " + source + " (" + e.Message + "); only the first quest lines play");
            return campaign;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning("Campaign damaged: " + source + " (not an object); only the first quest lines play");
                return campaign;
            }

            // The readers report through this one callback: the first argument names the entry,
            // the second gives the reason, as in: Campaign ranks entry 2 refused: not readable
            // (not an object).
            var refuse = (string what, string why) => log.Warning("Campaign " + what + " refused: " + why);
            // The order matters. Messages are checked against the senders already read, the link
            // pass needs messages and continuations together since a message may name one further
            // down the file, and the unlock check comes last because the link pass can remove a
            // sender's first message.
            campaign.ReadSenders(Entries<CampaignSender>(document.RootElement, "senders", refuse), refuse);
            campaign.ReadRanks(Entries<CampaignRank>(document.RootElement, "ranks", refuse), refuse);
            campaign.ReadMessages(Entries<CampaignMessage>(document.RootElement, "messages", refuse), refuse);
            campaign.ReadContinues(Entries<CampaignContinue>(document.RootElement, "continues", refuse), refuse);
            campaign.RefuseBrokenLinksAndEndlessLoops(refuse);
            campaign.CheckUnlocks(refuse);
        }

        return campaign;
    }

    /// <summary>A fresh definition of a campaign message, or none when the campaign has no such message.</summary>
    public MessageInstruction? Build(string inID)
    {
        if (!messages.TryGetValue(inID, out var entry))
        {
            return null;
        }

        // A new object is made on each call, so a caller that changes its message leaves the
        // stored entry and later builds alone.
        var message = new MessageInstruction
        {
            messageID = entry.messageID,
            senderID = entry.senderID,
            scheduleTimeSpan = TimeSpan.FromMinutes(entry.waitMinutes),
            onCreateText = entry.text,
            onCompleteText = entry.completeText,
            nextMessageID = entry.next,
            reputation = entry.reputation,
        };
        foreach (var a in entry.actions)
        {
            var action = new ActionInstruction { actionID = a.actionID };
            if (a.type == "hack")
            {
                var job = MakeJob(a.target!);
                action.actionType = ActionInstructionType.Hack;
                action.job = job;
                // Without a label of its own the button shows the first letter, a dot and the last
                // name: Anna Berg gives A.Berg. WhyNoTarget has already refused targets whose
                // made-up label would be too long.
                action.actionLabel = a.label ?? (job.Name[..1] + "." + job.Lastname);
                // The same reply field lands in different places: for a hack it is the text on
                // completion, for a choice below it is the text on start.
                action.onActionCompleteText = a.reply;
            }
            else
            {
                action.actionType = ActionInstructionType.Choice;
                action.actionLabel = a.label;
                action.description = a.description;
                action.onActionStartText = a.reply;
                // This may stay null; LinksOf then counts the message's own next ID as the place
                // the answer leads to.
                action.nextMessageID = a.next;
                action.onChoiceAction = _ => { };
            }

            message.listActions.Add(action);
        }

        return message;
    }

    /// <summary>Adds what the campaign says of a first-line message: where its answers lead on.</summary>
    public void Continue(MessageInstruction message)
    {
        // Changes the message passed in and leaves it alone when it has no ID or no continuation.
        // LinksOf calls this too, so the link checks follow the same continued links.
        if (message.messageID == null || !continues.TryGetValue(message.messageID, out var entry))
        {
            return;
        }

        // A continuation may redirect only some answers; without a next ID here the message keeps
        // the one it had.
        if (entry.next != null)
        {
            message.nextMessageID = entry.next;
        }

        foreach (var (actionID, next) in entry.choices)
        {
            if (message.GetActionInstructionByID(actionID) is { } action)
            {
                action.nextMessageID = next;
            }
        }
    }

    /// <summary>The title of the highest rank reached; empty below the first.</summary>
    public string TitleFor(int reputation)
    {
        var title = "";
        // Relies on Ranks being sorted upwards, since the last match wins. With ranks at 0, 50 and
        // 200, a reputation of 120 matches 0, then 50, and keeps the title of 50.
        foreach (var rank in Ranks)
        {
            if (reputation >= rank.reputation)
            {
                title = rank.title;
            }
        }

        return title;
    }

    /// <summary>The password a recipe makes of the target's facts, or why it makes none.</summary>
    public static string? Password(string recipe, Job job, out string? why)
    {
        // The checks go from the facts to the result: birth date, recipe, cuts, typeable
        // characters, length. The first that fails sets the reason and returns null; on success
        // the reason is null. WhyNoTarget uses the reason for its log line, MakeJob only the
        // password.
        why = null;
        var parts = BirthParts(job.Birthdate);
        if (parts == null)
        {
            why = "birth date " + job.Birthdate + " is not day.month.year";
            return null;
        }

        var pieces = RecipeParts(recipe, out why);
        if (pieces == null)
        {
            return null;
        }

        var facts = new PersonFacts(job.Name, job.Lastname, job.Joker, parts.Value.Month, parts.Value.Day, parts.Value.Year);
        foreach (var (piece, token) in pieces)
        {
            // A piece without a cut has Letters 0 and passes for a fact of any length. With a cut,
            // {name:5} on Anna fails because 5 is more than 4, so a recipe never counts on letters
            // the fact lacks.
            if (piece.Letters > facts.Value(piece.Fact).Length)
            {
                why = "password \"" + recipe + "\" cuts {" + token + "} past its length";
                return null;
            }
        }

        var password = PasswordRules.Join(pieces.Select(p => p.Piece), facts);
        if (!KeyboardAlphabet.CanType(password))
        {
            why = "password \"" + password + "\" cannot be typed on the keyboard";
            return null;
        }

        // Counted on the finished password, after the cuts: 4 and 24 characters are both allowed,
        // 3 and 25 are not.
        if (password.Length < 4 || password.Length > MaxPasswordLength)
        {
            why = "password \"" + password + "\" has " + password.Length + " characters, not 4 to " + MaxPasswordLength;
            return null;
        }

        return password;
    }

    /// <summary>The pieces a recipe names, each with the text of its braces, or why it names none.</summary>
    public static List<(PasswordPart Piece, string Token)>? RecipeParts(string recipe, out string? why)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        why = null;
        var result = new List<(PasswordPart, string)>();
        // Each turn takes one brace group and moves past it. For {name:3}{yy}, the first brace
        // closes at 7, giving name with 3 letters, and i becomes 8; the second closes at 11,
        // giving yy uncut, and i becomes 12, the end. An empty recipe gives an empty list.
        var i = 0;
        while (i < recipe.Length)
        {
            // Gives -1 both for plain text between the groups and for a brace that is not closed,
            // so a recipe can hold nothing but facts and a fixed word or separator is refused.
            var close = recipe[i] == '{' ? recipe.IndexOf('}', i) : -1;
            if (close < 0)
            {
                why = "password \"" + recipe + "\" has text that is no fact of the target";
                return null;
            }

            var token = recipe[(i + 1)..close];
            var colon = token.IndexOf(':', StringComparison.Ordinal);
            PasswordFact? fact = (colon < 0 ? token : token[..colon]) switch
            {
                "name" => PasswordFact.FirstName,
                "lastname" => PasswordFact.LastName,
                "joker" => PasswordFact.Joker,
                "day" => PasswordFact.Day,
                "month" => PasswordFact.Month,
                "year" => PasswordFact.Year,
                "yy" => PasswordFact.ShortYear,
                _ => null,
            };
            if (fact == null)
            {
                why = "password \"" + recipe + "\" names an unknown fact {" + token + "}";
                return null;
            }

            // Zero stands for the whole fact, so a written cut must be 1 or more: {name:0} is
            // refused. NumberStyles.None also turns away signs and spaces, and a number too large
            // for an int fails to parse.
            var letters = 0;
            if (colon >= 0 && (!int.TryParse(token[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out letters) || letters < 1))
            {
                why = "password \"" + recipe + "\" cuts {" + token + "} past its length";
                return null;
            }

            result.Add((new PasswordPart(fact.Value, letters), token));
            i = close + 1;
        }

        return result;
    }

    /// <summary>
    /// The date is parsed only to prove it real; the parts are returned as written, leading zeros
    /// included. 05.11.1984 gives 05, 11 and 1984, while 5.11.1984 and 31.02.1990 give null.
    /// </summary>
    private static (string Day, string Month, string Year)? BirthParts(string birthdate)
    {
        if (!DateTime.TryParseExact(birthdate, "dd.MM.yyyy", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
        {
            return null;
        }

        var p = birthdate.Split('.');
        return (p[0], p[1], p[2]);
    }

    /// <summary>
    /// The null fallbacks are needed because a null written in the JSON can replace a field's
    /// default. For an accepted message the password comes out as it did in WhyNoTarget, which ran
    /// the same recipe over the same facts.
    /// </summary>
    private static Job MakeJob(CampaignTarget t)
    {
        var job = new Job
        {
            Name = t.name,
            Lastname = t.lastname,
            Birthdate = t.birthdate,
            JokerLabel = t.jokerLabel ?? "",
            Joker = t.joker ?? "",
            Image = t.image ?? "img_adam",
            Gender = t.gender ?? "",
            jobType = JobType.Quest,
            // the hacking screen shows the extra fact whenever the password is made of it
            hasJoker = t.password.Contains("{joker", StringComparison.Ordinal) && !string.IsNullOrEmpty(t.joker),
            passwordRecipe = t.password,
        };
        job.Password = Password(t.password, job, out _) ?? "";
        return job;
    }

    /// <summary>
    /// Reads one list of the root object, entry by entry, so that one unreadable entry does not
    /// cost the others. A list that is absent is allowed and gives no log line; one that is not an
    /// array is refused as a whole.
    /// </summary>
    private static List<(T Entry, string Where)> Entries<T>(JsonElement root, string list, Action<string, string> refuse)
        where T : class
    {
        var result = new List<(T, string)>();
        if (!root.TryGetProperty(list, out var array))
        {
            return result;
        }

        if (array.ValueKind != JsonValueKind.Array)
        {
            refuse(list, "not a list");
            return result;
        }

        var index = 0;
        foreach (var item in array.EnumerateArray())
        {
            // Counts from 0 and includes refused entries, so the number in the log is the position
            // in the file's list.
            var where = list + " entry " + index++;
            if (item.ValueKind != JsonValueKind.Object)
            {
                refuse(where, "not readable (not an object)");
                continue;
            }

            if (!PlainJson.TryFromJson<T>(item.GetRawText(), out var entry, out var error) || entry == null)
            {
                refuse(Named(item, where), "not readable (" + (error ?? "empty") + ")");
                continue;
            }

            result.Add((entry, Named(item, where)));
        }

        return result;
    }

    private static string Named(JsonElement item, string where)
    {
        // The order picks the name: a message has both a messageID and a senderID, and is to be
        // named by its own. The item must be a JSON object, which Entries checks before calling,
        // because TryGetProperty throws on other kinds.
        foreach (var key in new[] { "messageID", "senderID", "title" })
        {
            if (item.TryGetProperty(key, out var id) && id.ValueKind == JsonValueKind.String)
            {
                return where + " \"" + id.GetString() + "\"";
            }
        }

        return where;
    }

    /// <summary>
    /// Asks the three quest lines in turn and takes the first that knows the ID; null means it
    /// belongs to none of them.
    /// </summary>
    private static MessageInstruction? FirstLine(string id) =>
        MessengerManager.QuestSussan1(id) ?? MessengerManager.QuestAdam1(id) ?? MessengerManager.QuestRobert1(id);

    /// <summary>
    /// Looks at the senders accepted so far, so while ReadSenders runs it also finds duplicates:
    /// the first entry with an ID stays and later ones are refused.
    /// </summary>
    private bool IsSender(string? id) => id != null && (FirstLineSenders.Contains(id) || Senders.Exists(s => s.senderID == id));

    private bool IsMessage(string? id) => id != null && (messages.ContainsKey(id) || FirstLine(id) != null);

    private void ReadSenders(List<(CampaignSender Entry, string Where)> entries, Action<string, string> refuse)
    {
        foreach (var (s, where) in entries)
        {
            if (string.IsNullOrWhiteSpace(s.senderID) || string.IsNullOrWhiteSpace(s.senderName))
            {
                refuse(where, "a sender needs an ID and a name");
            }
            else if (IsSender(s.senderID))
            {
                refuse(where, "sender " + s.senderID + " is there already");
            }
            else
            {
                Senders.Add(s);
            }
        }
    }

    private void ReadRanks(List<(CampaignRank Entry, string Where)> entries, Action<string, string> refuse)
    {
        foreach (var (r, where) in entries)
        {
            if (string.IsNullOrWhiteSpace(r.title) || r.reputation < 0 || Ranks.Exists(o => o.reputation == r.reputation))
            {
                refuse(where, "a rank needs a title and a reputation of its own, 0 or more");
                continue;
            }

            Ranks.Add(r);
        }

        // TitleFor depends on this order. Reputations are unique by now, so no two ranks compete
        // for one place.
        Ranks.Sort((a, b) => a.reputation.CompareTo(b.reputation));
    }

    private void ReadMessages(List<(CampaignMessage Entry, string Where)> entries, Action<string, string> refuse)
    {
        // Starts with action IDs of the first quest lines, so a campaign action cannot take one of
        // them.
        var actionIDs = new HashSet<string>(StringComparer.Ordinal) { "ac_sussane1_hack1", "ac_adam1_accept", "ac_adam1_decline", "ac_robert1_hack" };
        foreach (var (m, where) in entries)
        {
            var why = WhyUnplayable(m, actionIDs);
            if (why != null)
            {
                refuse(where, why);
                continue;
            }

            // Only an accepted message claims its action IDs; those of a refused one stay free for
            // a later entry.
            foreach (var a in m.actions)
            {
                actionIDs.Add(a.actionID!);
            }

            messages[m.messageID!] = m;
        }
    }

    /// <summary>
    /// Returns the first reason found, or null for a playable message. Links are left out here,
    /// since the message they name may come later in the list. It also changes the entry, giving it
    /// an empty action list in place of null.
    /// </summary>
    private string? WhyUnplayable(CampaignMessage m, HashSet<string> actionIDs)
    {
        if (string.IsNullOrWhiteSpace(m.messageID))
        {
            return "a message needs an ID";
        }

        if (IsMessage(m.messageID))
        {
            return "message " + m.messageID + " is there already";
        }

        if (!IsSender(m.senderID))
        {
            return "unknown sender " + (m.senderID ?? "(none)");
        }

        if (string.IsNullOrWhiteSpace(m.text))
        {
            return "a message needs a text";
        }

        // NaN needs its own test because it compares false with both bounds. The upper bound is
        // 1440 minutes, itself allowed.
        if (m.waitMinutes < 0 || m.waitMinutes > 24 * 60 || double.IsNaN(m.waitMinutes))
        {
            return "a wait of " + m.waitMinutes + " minutes is not 0 to a day";
        }

        if (m.reputation < 0 || m.reputation > 1000)
        {
            return "a reward of " + m.reputation + " reputation is not 0 to 1000";
        }

        // Must come before the first use of the list; Build and LinksOf later walk it without a
        // null check.
        m.actions ??= new();
        if (m.actions.Exists(a => a == null))
        {
            return "an empty action";
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in m.actions)
        {
            // Two sets are at work: actionIDs holds IDs taken by other messages, seen catches a
            // repeat within this one.
            if (string.IsNullOrWhiteSpace(a.actionID) || actionIDs.Contains(a.actionID) || !seen.Add(a.actionID))
            {
                return "action " + (a.actionID ?? "(none)") + " has no ID of its own";
            }

            var why = a.type switch
            {
                "hack" => WhyNoTarget(a),
                "choice" => string.IsNullOrWhiteSpace(a.label) || string.IsNullOrWhiteSpace(a.description) ? "choice " + a.actionID + " needs a label and a description" : null,
                _ => "action " + a.actionID + " is of unknown type " + (a.type ?? "(none)"),
            };
            if (why != null)
            {
                return why;
            }

            if (a.label != null && a.label.Length > MaxLabelLength)
            {
                return "label \"" + a.label + "\" is longer than " + MaxLabelLength + " characters";
            }
        }

        // Either no action is a choice, or all are and there are at least two. Two choices and a
        // hack give 2 against 3 actions and are refused; hacks alone give 0 and pass.
        var choices = m.actions.Count(a => a.type == "choice");
        if (choices == 1 || (choices > 0 && choices != m.actions.Count))
        {
            return "a message offers hacks or two or more answers, not a mix or a single answer";
        }

        if (m.actions.Count == 0 && m.next != null)
        {
            return "a message without actions cannot lead on";
        }

        return null;
    }

    private static string? WhyNoTarget(CampaignAction a)
    {
        var t = a.target;
        if (t == null || string.IsNullOrWhiteSpace(t.name) || string.IsNullOrWhiteSpace(t.lastname) || string.IsNullOrEmpty(t.password))
        {
            return "hack " + a.actionID + " needs a target with a name, a last name and a password";
        }

        // A throwaway job with just the facts a recipe can use, so the password is tried out at
        // load time and a bad recipe is refused before Build meets it.
        var job = new Job { Name = t.name, Lastname = t.lastname, Birthdate = t.birthdate ?? "", Joker = t.joker ?? "" };
        if (Password(t.password, job, out var why) == null)
        {
            return "target " + t.name + " " + t.lastname + ": " + why;
        }

        // The 2 stands for the initial and the dot, leaving 7 letters for the last name: Johnson
        // makes 9 and fits, Thompson makes 10. A label that is written out is measured by the
        // caller instead.
        if (a.label == null && (t.lastname.Length + 2) > MaxLabelLength)
        {
            return "label \"" + t.name[..1] + "." + t.lastname + "\" is longer than " + MaxLabelLength + " characters";
        }

        return null;
    }

    private void ReadContinues(List<(CampaignContinue Entry, string Where)> entries, Action<string, string> refuse)
    {
        foreach (var (c, where) in entries)
        {
            // The first-line message is fetched to check the answers against it: each key in
            // choices must be the ID of one of its Choice actions. Whether the next IDs exist is
            // left to the link pass.
            var first = c.messageID == null ? null : FirstLine(c.messageID);
            c.choices ??= new();
            if (first == null)
            {
                refuse(where, "no first quest line has message " + (c.messageID ?? "(none)"));
            }
            else if (continues.ContainsKey(c.messageID!))
            {
                refuse(where, "message " + c.messageID + " is continued twice");
            }
            else if (c.choices.Keys.FirstOrDefault(k => first.GetActionInstructionByID(k) is not { actionType: ActionInstructionType.Choice }) is { } unknown)
            {
                refuse(where, "message " + c.messageID + " has no answer " + unknown);
            }
            else
            {
                continues[c.messageID!] = c;
            }
        }
    }

    /// <summary>Where a message can lead: the targets of its answers, or its own next one.</summary>
    private List<string?> LinksOf(string id)
    {
        // A null in the result means the line can end there. Answers decide when there are any,
        // each falling back on the message's next ID: answers to m2 and to nothing, with next m3,
        // give m2 and m3. A message of hacks gives its single next ID.
        if (messages.TryGetValue(id, out var m))
        {
            var answers = m.actions.Where(a => a.type == "choice").Select(a => a.next ?? m.next).ToList();
            return answers.Count > 0 ? answers : [m.next];
        }

        var first = FirstLine(id)!;
        // Applied first so the list shows where the message leads with the campaign loaded, not
        // just where its own line would take it.
        Continue(first);
        var choices = first.listActions.Where(a => a.actionType == ActionInstructionType.Choice).Select(a => a.nextMessageID ?? first.nextMessageID).ToList();
        return choices.Count > 0 ? choices : [first.nextMessageID];
    }

    /// <summary>
    /// Repeats until a pass removes nothing, because a removal can break a link elsewhere: if c is
    /// refused, b that leads to c goes next, then a that leads to b. Each repeat has removed at
    /// least one entry, so it comes to an end.
    /// </summary>
    private void RefuseBrokenLinksAndEndlessLoops(Action<string, string> refuse)
    {
        while (true)
        {
            // a link to a message that is not there, refused or never written
            var broken = false;
            foreach (var id in messages.Keys.ToList())
            {
                if (LinksOf(id).FirstOrDefault(l => l != null && !IsMessage(l)) is { } target)
                {
                    refuse("message \"" + id + "\"", "it leads to unknown message " + target);
                    messages.Remove(id);
                    broken = true;
                }
            }

            foreach (var id in continues.Keys.ToList())
            {
                var c = continues[id];
                // Looks only at the links the continuation itself adds. Removing it leaves the
                // first-line message with its own links.
                if (new[] { c.next }.Concat(c.choices.Values).FirstOrDefault(l => l != null && !IsMessage(l)) is { } target)
                {
                    refuse("continuation of \"" + id + "\"", "it leads to unknown message " + target);
                    continues.Remove(id);
                    broken = true;
                }
            }

            // The loop search waits for a pass without broken links, so a message is not blamed
            // for a loop when its real trouble is a missing target.
            if (broken)
            {
                continue;
            }

            // a message from which every way goes round for ever never lets its line end
            var ends = new HashSet<string>(StringComparer.Ordinal);
            var all = messages.Keys.Concat(["sussane1", "adam1", "robert1"]).ToList();
            bool grew;
            // Works backwards from the endings: a message joins once one of its ways is null or
            // leads to a member. With a to b, b to nothing and c to itself, the first round adds
            // b, the second a, the third nothing, and c is left over as endless.
            do
            {
                grew = false;
                foreach (var id in all)
                {
                    if (!ends.Contains(id) && LinksOf(id).Exists(l => l == null || ends.Contains(l)))
                    {
                        ends.Add(id);
                        grew = true;
                    }
                }
            }
            while (grew);

            var looping = messages.Keys.Where(id => !ends.Contains(id)).ToList();
            var loopingContinues = continues.Keys.Where(id => !ends.Contains(id)).ToList();
            // All are reported before any is removed, because OnLoop walks the stored links. With
            // a and b leading to each other, removing a first would hide that b is on the loop
            // too.
            foreach (var id in looping)
            {
                refuse("message \"" + id + "\"", OnLoop(id) ? "it is in a loop that never ends" : "it leads into a loop that never ends");
            }

            foreach (var id in looping)
            {
                messages.Remove(id);
            }

            foreach (var id in loopingContinues)
            {
                refuse("continuation of \"" + id + "\"", "it leads into a loop that never ends");
                continues.Remove(id);
            }

            // Removals here may have left links to messages that are now gone, so only a round
            // with none may return.
            if (looping.Count == 0 && loopingContinues.Count == 0)
            {
                return;
            }
        }
    }

    /// <summary>Whether the message's ways come back to it.</summary>
    private bool OnLoop(string id)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // Walks on from the message's links, dropping the nulls. The start is not put into seen,
        // so coming back to it is noticed, and seen keeps the walk finite when it enters a loop
        // that does not include the start.
        var open = new Stack<string>(LinksOf(id).OfType<string>());
        while (open.Count > 0)
        {
            var next = open.Pop();
            if (next == id)
            {
                return true;
            }

            if (seen.Add(next) && IsMessage(next))
            {
                foreach (var l in LinksOf(next).OfType<string>())
                {
                    open.Push(l);
                }
            }
        }

        return false;
    }

    private void CheckUnlocks(Action<string, string> refuse)
    {
        foreach (var s in Senders)
        {
            // The first message must have survived the link pass and be written by this same
            // sender. Otherwise only the ID is cleared; the sender stays, since messages may still
            // name it.
            if (s.firstMessageID != null && (!messages.TryGetValue(s.firstMessageID, out var m) || m.senderID != s.senderID))
            {
                refuse("sender \"" + s.senderID + "\"", "its first message " + s.firstMessageID + " is not one of its messages; it never writes first");
                s.firstMessageID = null;
            }
        }
    }
}

/// <summary>A sender the campaign adds; one with a first message writes once the player's reputation reaches its mark.</summary>
public class CampaignSender
{
    public string? senderID;
    public string? senderName;
    public string senderImage = "";
    public string senderOrganization = "";
    public int unlockReputation;
    public string? firstMessageID;
}

/// <summary>A header title from a reputation on.</summary>
public class CampaignRank
{
    public int reputation;
    public string title = "";
}

/// <summary>One campaign message as the file writes it.</summary>
public class CampaignMessage
{
    public string? messageID;
    public string? senderID;

    /// <summary>Internet time from its scheduling to its arrival.</summary>
    public double waitMinutes;

    public string? text;

    /// <summary>Replaces the text when the last hack is won; choices keep their reply instead.</summary>
    public string? completeText;

    /// <summary>
    /// Where the message leads, and the fallback for answers without a next of their own; null lets
    /// the line end. A message without actions may not have one.
    /// </summary>
    public string? next;
    public int reputation;
    public List<CampaignAction> actions = new();
}

/// <summary>A hack ("hack", with a target) or an answer ("choice", with a description and maybe its own next message).</summary>
public class CampaignAction
{
    public string? actionID;
    public string? type;
    /// <summary>
    /// May be left out for a hack, which then gets one made from the target's name; a choice must
    /// have one.
    /// </summary>
    public string? label;
    public string? description;

    /// <summary>Appended when the answer is confirmed, or when a hack is won while others are open.</summary>
    public string? reply;

    public string? next;
    public CampaignTarget? target;
}

/// <summary>A person to hack. The password is a recipe of the person's facts: {name}, {lastname}, {joker}, {day}, {month}, {year}, {yy}, and {fact:N} for the first N letters.</summary>
public class CampaignTarget
{
    public string name = "";
    public string lastname = "";

    /// <summary>day.month.year, as the first quest lines write it.</summary>
    public string birthdate = "";

    public string jokerLabel = "";
    public string joker = "";
    public string password = "";
    /// <summary>
    /// MakeJob puts in a default portrait key when this is null.
    /// </summary>
    public string? image;

    /// <summary>"Male" or "Female", as generated targets have it; their faces read by it.</summary>
    public string gender = "";
}

/// <summary>Where a first-line message leads on: its next message, or the next message of each answer.</summary>
public class CampaignContinue
{
    public string? messageID;
    public string? next;
    /// <summary>
    /// Action ID of an answer to the ID of the message it leads to. Answers not listed keep the
    /// link they had.
    /// </summary>
    public Dictionary<string, string> choices = new();
}

using System.Collections.Immutable;
using PassBreaker.Engine;

/// <summary>
/// Walks a new player through one hack of the built-in target: the number keys 1 to 9 print the matching step
/// in its console, Backspace clears it and Space adds a line break.
/// </summary>
public class KeyboardTutorial : SceneScript
{
    public ConsoleText? consoleText;

    /// <summary>While it asks whether to leave, the steps wait.</summary>
    public LeaveHack? leaveHack;

    /// <summary>The script, one text per key from 1 to 9.</summary>
    public static readonly ImmutableArray<string> Steps =
    [
        "\n Welcome to the tutorial!\n\n This hack game is all about guessing characters.",
        "\n The panel on the right side contains information about your target\n\n Theis password is made of combination of some of theese fields\n\n Keep that in mind!",
        "\n To break the password you need to guess the EXACT place of EVERY character.\n",
        "\n In this case we will try to guess the position of one character.\n\n Let's see what character is the most common.",
        "\n It's the number one. We should try that!",
        "\n Great, we guessed two characters. \n\n From this, we can conclude that his birthdate year is in the password\n\n Let's try that!",
        "\n GREAT, half way there! \n\n The second most common is the letter H. So either Smith or John.",
        "\n Another indicator is the amount of the characters we have to break!\n\n There are only 4 left. Since 'Smith' has 5 letters then it must be JOHN.",
        "\n VOILA , it is! \n \n The rest is up to you to figure out\n \n Happy hacking!!! ",
    ];

    /// <summary>Logged with the step's number when a step starts.</summary>
    public const string StepLog = "Tutorial step ";

    /// <summary>The keys the script reads: the main row's 1 to 9, Backspace and Space; the number pad's digits are not among them.</summary>
    public static bool Owns(InputKey key) => key is (>= InputKey.Digit1 and <= InputKey.Digit9) or InputKey.Backspace or InputKey.Space;

    protected override void OnFrame()
    {
        var console = consoleText;
        if (console == null || leaveHack is { IsAsking: true })
        {
            return;
        }

        var input = World.Input;
        if (input.WentDown(InputKey.Backspace))
        {
            console.ClearConsole();
        }

        // several steps in one frame: each is started and the next one wipes it, so the highest wins
        for (var i = 0; i < Steps.Length; i++)
        {
            if (input.WentDown(InputKey.Digit1 + i))
            {
                console.ClearConsole();
                console.PrintConsole(Steps[i]);
                Log.Info(StepLog + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        if (input.WentDown(InputKey.Space))
        {
            console.PrintConsole("\n");
        }
    }
}

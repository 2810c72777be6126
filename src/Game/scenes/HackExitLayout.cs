using PassBreaker.Engine;

/// <summary>
/// The hacking screen's way out, its urgency and its clickable slots: the LEAVE button in the top strip between
/// the title and the timer, far from the keyboard, and the confirm box on a canvas of its own above the board.
/// </summary>
public static class HackExitLayout
{
    /// <summary>Above the board and the end panel: its backdrop swallows every press meant for what lies under it.</summary>
    public const int ConfirmSortOrder = 60;

    /// <summary>Adds all three to the board; the returned question is what the board's key readers defer to.</summary>
    public static LeaveHack Add(World world, SceneObject screen, GameMechanic mechanic, AudioManagerHandler audio)
    {
        world.CreateObject("SlotCursor").Add<SlotCursor>(c => c.gameMechanic = mechanic);
        world.CreateObject("HackUrgency").Add<HackUrgency>(u =>
        {
            u.gameMechanic = mechanic;
            u.audioManagerHandler = audio;
        });

        // the top strip's right end of the board's column: the title's text ends far to its left, the timer starts at 1360
        var leave = LayoutKit.Button(world, screen, "btnLeave", 1100, 32, 220, 64, "LEAVE", 30);

        var root = LayoutKit.ModalScreen(world, "LeaveConfirm", ConfirmSortOrder, "LeaveBackdrop");
        var window = LayoutKit.Panel(world, root, "LeaveWindow", 480, 370, 960, 340).Object;
        var question = LayoutKit.Text(world, window, "LeaveQuestion", 40, 50, 880, 100, LeaveHack.Question, 36, TextAlign.MiddleCenter, Theme.Text);
        var confirm = LayoutKit.Button(world, window, "btnLeaveConfirm", 120, 210, 320, 80, "LEAVE", 32);
        var stay = LayoutKit.Button(world, window, "btnStay", 520, 210, 320, 80, "STAY", 32, accent: true);

        var script = world.CreateObject("LeaveHack").Add<LeaveHack>(l =>
        {
            l.gameMechanic = mechanic;
            l.confirmBox = root;
            l.txtQuestion = question;
            l.leaveButton = leave.Object;
            l.audioManagerHandler = audio;
        });
        leave.Pressed.AddListener(script.Ask);
        confirm.Pressed.AddListener(script.Leave);
        stay.Pressed.AddListener(script.Stay);
        mechanic.onHackEnd.AddListener(script.OnHackEnded);
        return script;
    }
}

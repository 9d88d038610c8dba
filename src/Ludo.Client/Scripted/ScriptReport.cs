namespace Ludo.Client.Scripted;

/// <summary>
/// The lines a scripted client prints on standard output for whoever started it: <see cref="Prefix"/>, a
/// keyword, a space and the details, one line each, flushed at once.
/// </summary>
public static class ScriptReport
{
    public const string Prefix = "SCRIPT ";

    /// <summary>Signed in (and deposited, when asked); details: the user name.</summary>
    public const string Ready = "READY";

    /// <summary>The table chosen; details: table id, entry fee and prize in rupees.</summary>
    public const string Table = "TABLE";

    /// <summary>On the board; details: the room name.</summary>
    public const string Room = "ROOM";

    /// <summary>A private table was created; details: its code.</summary>
    public const string Code = "CODE";

    /// <summary>A challenge is listed: posted by this player, or found to accept; details: its id and stake.</summary>
    public const string Challenge = "CHALLENGE";

    /// <summary>A friend joined the private table; details: the friend's name.</summary>
    public const string Friend = "FRIEND";

    /// <summary>A chat line shows on the board; details: its text.</summary>
    public const string Chat = "CHAT";

    /// <summary>The result panel shows; details: "won" or "lost".</summary>
    public const string Result = "RESULT";

    /// <summary>The match's dice proof; details: seed hash, revealed seed, the rolls in order, comma separated.</summary>
    public const string Fairness = "FAIRNESS";

    /// <summary>The board's fairness badge when the result shows: "Verified …" or what differed.</summary>
    public const string Badge = "BADGE";

    /// <summary>A timed match's clock as the board shows it; details: the text.</summary>
    public const string Clock = "CLOCK";

    /// <summary>The lobby's first frame was drawn with a player signed in; details: the milliseconds since the program's start.</summary>
    public const string Lobby = "LOBBY";

    /// <summary>The window was saved; details: the file, its width and height.</summary>
    public const string Screenshot = "SCREENSHOT";

    /// <summary>The script stopped; details: why.</summary>
    public const string Failed = "FAILED";

    public static void Write(string keyword, string details)
    {
        Console.Out.WriteLine(Prefix + keyword + " " + details.ReplaceLineEndings(" "));
        Console.Out.Flush();
    }
}

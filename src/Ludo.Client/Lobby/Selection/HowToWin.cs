/*
 * Maps a game kind to the rule text that SelectionColor.SetTitle puts under the sheet's title.
 */
namespace Ludo.Client.Lobby.Selection;

/// <summary>How each kind of game is won, in the words its selection sheet shows under the title.</summary>
public static class HowToWin
{
    public const string Classic = "Bring all four tokens home first to win. A captured token goes back to its yard.";
    /// <summary>
    /// The 112 is plain text, not read from the scoring code, so a change to the scoring must be
    /// repeated here.
    /// </summary>
    public const string Timer = "Every step scores and a token home scores 112. Top score when the clock runs out wins.";
    public const string Popular = "Classic rules at the busiest tables: the first to bring all four tokens home wins.";
    public const string Crush = "Steps walked score and each capture adds 20. Top score when the clock runs out wins.";
    public const string Computer = "Bring all four tokens home before the computer does to win.";
    public const string PassAndPlay = "Friends take turns on this device: the first to bring all four tokens home wins.";

    /// <summary>
    /// Kinds without an arm, such as CLASSIC4 and FRIEND, get the Classic text, so a new kind with
    /// other rules needs its own arm.
    /// </summary>
    public static string Of(GameSubTypeTamber kind) => kind switch
    {
        GameSubTypeTamber.TIMER => Timer,
        GameSubTypeTamber.CLASSIC1 => Popular,
        GameSubTypeTamber.BITE => Crush,
        GameSubTypeTamber.COMPUTER => Computer,
        GameSubTypeTamber.LOCAL_FRIEND => PassAndPlay,
        _ => Classic,
    };
}

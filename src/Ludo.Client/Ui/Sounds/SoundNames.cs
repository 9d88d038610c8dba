namespace Ludo.Client.Ui.Sounds;

/// <summary>
/// The names under which the game's sound clips are registered with the audio device. The sound player
/// plays clips by these names; the window backend registers a clip for each of them at start-up.
/// </summary>
public static class SoundNames
{
    /// <summary>The looping background music.</summary>
    public const string Background = "background";

    public const string WinnerScreen = "winnerScreen";
    public const string LossScreen = "lossScreen";
    public const string RoomLocked = "roomLocked";
    public const string PopUp = "popUp";
    public const string PlayerWin = "playerWin";
    public const string PinMove = "pinMove";
    public const string HomeEnterPin = "homeEnterPin";
    public const string DiceClick = "diceClick";
    public const string ClaimReward = "claimReward";
    public const string ButtonClick = "buttonClick";
    public const string BiteSound = "biteSound";

    /// <summary>Every one-shot effect (everything except the background loop).</summary>
    public static readonly IReadOnlyList<string> Effects =
    [
        WinnerScreen, LossScreen, RoomLocked, PopUp, PlayerWin, PinMove,
        HomeEnterPin, DiceClick, ClaimReward, ButtonClick, BiteSound,
    ];
}

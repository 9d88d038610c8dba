using Ludo.Client.Match.Board;
using Ludo.Protocol.Messages;
using Ludo.Rules;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The computer opponent of an offline game: it plays every seat but seat 0, rolls through the seat's own
/// dice (the same bag a person draws from) and picks a token by the fixed preferences of
/// <see cref="ComputerChoice"/>, handing it to the referee exactly as a tap would.
/// </summary>
public sealed class Bot
{
    private readonly LocalBoardView _referee;

    internal Bot(LocalBoardView referee)
    {
        _referee = referee;
    }

    /// <summary>The seat the computer last rolled for.</summary>
    public int playerNum { get; private set; }

    /// <summary>Gives the seat its roll prompt and presses its dice; the board's delayed computer roll calls it.</summary>
    public void diceClick(int seat)
    {
        playerNum = seat;
        PlayerView view = _referee.Board.playerViews[seat];
        view.diceTurnEvent(new KXObject());
        view.OnDiceClick();
    }

    /// <summary>Chooses and moves a token of the seat whose tokens move with the roll; does nothing when none may move.</summary>
    public void pinClick()
    {
        if (_referee.Game is not LudoGame game || ComputerChoice.Choose(game) is not int token)
        {
            return;
        }

        int place = game.Seats[game.MovingSeat].Place;
        if (_referee.Board.FindPin(Rules.Board.TokenId(place, token)) is PinView pin)
        {
            _referee.MoveForComputer(pin);
        }
    }
}

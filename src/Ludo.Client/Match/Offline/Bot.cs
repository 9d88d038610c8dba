using Ludo.Rules;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The computer opponent of an offline game: it plays every seat but seat 0, rolls from the seat's own
/// dice (the same bag a person draws from) and picks a token by the fixed preferences of
/// <see cref="ComputerChoice"/>, moving it as a person's choice would.
/// </summary>
public sealed class Bot
{
    private readonly OfflineMatchLink _referee;

    internal Bot(OfflineMatchLink referee)
    {
        _referee = referee;
    }

    /// <summary>The seat the computer last rolled for.</summary>
    public int playerNum { get; private set; }

    /// <summary>Rolls for the seat on turn; the referee calls it a moment after the computer's turn starts.</summary>
    public void diceClick(int seat)
    {
        playerNum = seat;
        _referee.Roll();
    }

    /// <summary>Chooses and moves a token of the seat whose tokens move with the roll; does nothing when none may move.</summary>
    public void pinClick()
    {
        if (_referee.Game is not LudoGame game || ComputerChoice.Choose(game) is not int token)
        {
            return;
        }

        _referee.Move(Rules.Board.TokenId(game.Seats[game.MovingSeat].Place, token));
    }
}

using Ludo.Client.Match.Board.Results;
using Ludo.Client.Model;
using Ludo.Engine.Nodes;
using Ludo.Protocol.Messages;
using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Match.Board;

public sealed partial class BoardView
{
    /// <summary>"WINNER_EVENT": first- and second-place badges from the latest table state.</summary>
    public void winnerEvent(KXObject param)
    {
        isWinnerEventArrive = true;
        foreach (PlayerView seat in _playerViews)
        {
            seat.winnerImageHolder.SetAsLastSibling();
        }

        foreach (Player player in gamePlayer?.Players ?? [])
        {
            if (player.Status == PlayerStatus.WINNER && FindSeat(player.UserName) is PlayerView seat)
            {
                ShowBadge(seat, player.WinPos);
            }
        }
    }

    /// <summary>Puts the first- or second-place badge on a seat (other ranks get none).</summary>
    public void ShowBadge(PlayerView seat, int winPos)
    {
        ArgumentNullException.ThrowIfNull(seat);
        Node? badge = winPos switch
        {
            1 => Parts.winner1Image,
            2 => Parts.winner2Image,
            _ => null,
        };
        if (badge is null)
        {
            return;
        }

        BoardSounds.Of(Node)?.playerWinMusic();
        seat.winnerImageHolder.AddChild(badge);
        badge.SetActive(true);
        seat.winnerImageHolder.SetActive(true);
    }

    /// <summary>"GAME_EXIT": the result screen a second later, or the not-found dialog at a one-player table.</summary>
    public void gameExitEvent(KXObject param)
    {
        ArgumentNullException.ThrowIfNull(param);
        Prefs.DeleteKey(Constants.PKeys.CODE);
        if ((gamePlayer?.Players?.Count ?? 0) > 1)
        {
            Node.CancelInvoke("showResult");
            Node.Invoke("showResult", 1, ShowResultScreen);
        }
        else
        {
            ShowNotFound(Decode<Responce>(param).Message ?? "");
        }
    }

    /// <summary>The room was left: the result screen at once.</summary>
    public void roomLeaveEvent(KXObject param)
    {
        Prefs.DeleteKey(Constants.PKeys.CODE);
        ShowResultScreen();
        Prefs.SetInt(Constants.PKeys.ONLINE_PLAYER, 0);
    }

    /// <summary>Opens the winner's or the loser's result screen for the signed-in user.</summary>
    public void ShowResultScreen()
    {
        GamePlayer state = gamePlayer ?? new GamePlayer();
        Player? own = state.Players?.Find(p => p.UserName == SignedInUser);
        bool won = own?.Status == PlayerStatus.WINNER;
        ResultSheet sheet = ResultRows.Online(state, SignedInUser, won, FinalScore);
        ResultPanel screen = won ? Parts.congratulationView : Parts.loseView;
        screen.Show(sheet, state.RoomName);
    }

    /// <summary>The offline result screen (<c>showForLocalPlayer</c>) from the referee's final state.</summary>
    public void showForLocalPlayer(GamePlayer state, int players, bool teamUp)
    {
        ArgumentNullException.ThrowIfNull(state);
        ResultSheet sheet = ResultRows.Offline(state, players, teamUp, Orientation.SeatColor);
        Parts.congratulationView.Show(sheet, RoomName);
    }

    private int FinalScore(Player player)
    {
        return FindSeat(player.UserName)?.getScore() ?? player.Score;
    }
}

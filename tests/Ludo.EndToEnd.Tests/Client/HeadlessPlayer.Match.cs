using System.Globalization;

using Ludo.Client.Lobby;
using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Results;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Scripted;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>The match on the board: taps when the server says it is this player's turn, and reports the end.</summary>
internal sealed partial class HeadlessPlayer
{
    private bool _diceDue;
    private int? _pinDue;
    private long _tappedAt;
    private int _turns;
    private int _logins;

    private string Me => _client.Player.User?.userName ?? "";

    /// <summary>Listens to the turns from before the join on, so the first one is not missed.</summary>
    private void Listen(bool on)
    {
        if (on)
        {
            _client.Session.DiceTurnEventer += OnDiceTurn;
            _client.Session.PinTrunEventer += OnPinTurn;
            _client.Session.pinClickEventer += OnPinMoved;
            _client.Session.OnLogInEvent += OnLogin;
        }
        else
        {
            _client.Session.DiceTurnEventer -= OnDiceTurn;
            _client.Session.PinTrunEventer -= OnPinTurn;
            _client.Session.pinClickEventer -= OnPinMoved;
            _client.Session.OnLogInEvent -= OnLogin;
        }
    }

    private async Task PlayAsync(MatchWatcher watcher)
    {
        while (true)
        {
            await Driver.UntilAsync(() => { TapWhenDue(); return watcher.Seed is not null || Disconnected; }, "the end of the match", TimeSpan.FromMinutes(6));
            if (!Disconnected)
            {
                break;
            }

            if (!await ComeBackAsync())
            {
                return;
            }
        }

        await Driver.UntilAsync(() => MatchWatcher.ShownResult(Host.Stage) is not null, "the result screen");
        ClientReport.Write(ClientReport.Result, MatchWatcher.ShownResult(Host.Stage)!);
        ClientReport.Write(ClientReport.Fairness, watcher.Describe());
    }

    private const string NotFoundDialog = "NotFoundDialog";

    private bool Disconnected => DisconnectView.On(Host.Stage)?.IsShowing == true;

    private bool MatchGone => Host.Stage.Find(NotFoundDialog)?.ActiveInHierarchy == true;

    /// <summary>
    /// After the server went away: waits for the session to sign in again and for the board either to take the match
    /// up again (true: the server still has it) or to say that it no longer exists, in which case it goes back to the
    /// lobby through that message (false).
    /// </summary>
    private async Task<bool> ComeBackAsync()
    {
        ClientReport.Write(ClientReport.Lost, DisconnectView.On(Host.Stage)!.message.Text);
        int before = _logins;
        await Driver.UntilAsync(() => _logins > before, "the session to sign in again", TimeSpan.FromMinutes(3));
        await Driver.UntilAsync(() => !Disconnected || MatchGone, "the board to come back");
        await Driver.SettleAsync(0.5);
        if (!MatchGone)
        {
            ClientReport.Write(ClientReport.Back, "on the board of " + BoardView.On(Host.Stage)?.RoomName);
            return true;
        }

        string message = Host.Stage.Find(NotFoundDialog + "/Card/Message")!.GetBehaviour<Label>()!.Text;
        await Driver.ClickAsync(NotFoundDialog + "/Card/BackButton");
        await Driver.UntilAsync(() => Host.Stage.Scenes.Current == LobbyScene.Name && LobbyView.On(Host.Stage) is not null, "the lobby");
        await ScriptedAccount.ReloadLobbyAsync(Driver, _client.Web, "the wallet after reconnecting");
        await Driver.SettleAsync(0.5);
        ClientReport.Write(ClientReport.Back, LobbyView.On(Host.Stage)!.chipsText.Text + " | " + message.ReplaceLineEndings(" "));
        return false;
    }

    private void OnLogin(KXObject data) => _logins++;

    private void OnDiceTurn(KXObject data)
    {
        DiceTrunData turn = MatchJson.Read<DiceTrunData>(data.ToString());
        _pinDue = null;
        _diceDue = turn.Player?.UserName == Me;
        _tappedAt = 0;
    }

    private void OnPinTurn(KXObject data)
    {
        PinTrunData turn = MatchJson.Read<PinTrunData>(data.ToString());
        _diceDue = false;
        _pinDue = turn.Player?.UserName == Me ? turn.Player.Pins?.FirstOrDefault(p => p.Moveble)?.Id : null;
        _tappedAt = 0;
    }

    private void OnPinMoved(KXObject data) => _pinDue = null;

    // A tap can land while the board still animates and be ignored, so it is repeated until the server moves on.
    private void TapWhenDue()
    {
        if (!_diceDue && _pinDue is null)
        {
            return;
        }

        if (_tappedAt != 0 && TimeProvider.System.GetElapsedTime(_tappedAt) < s_retapAfter)
        {
            return;
        }

        Host.Advance(0.1);
        if (_diceDue)
        {
            Host.Click("Seat0/DiceBox");
            if (_tappedAt == 0)
            {
                ClientReport.Write(ClientReport.Turn, (++_turns).ToString(CultureInfo.InvariantCulture));
            }
        }
        else if (BoardView.On(Host.Stage)?.FindPin(_pinDue!.Value) is { } pin)
        {
            Host.ClickAt(pin.Node.WorldCentre);
        }

        _tappedAt = TimeProvider.System.GetTimestamp();
    }
}

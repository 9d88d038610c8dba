using System.Globalization;

using Ludo.Client.Lobby;
using Ludo.Client.MatchBoard;
using Ludo.Client.MatchBoard.Results;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Protocol;
using Ludo.Protocol.MatchRecords;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>The match on the board: taps when the server says it is this player's turn, and reports the end.</summary>
internal sealed partial class HeadlessPlayer
{
    private readonly SortedDictionary<int, int> _rolls = [];
    private string _fairHash = "";
    private string? _fairSeed;
    private bool _diceDue;
    private int? _pinDue;
    private long _tappedAt;
    private int _turns;
    private int _logins;

    private static string Me => Application.user?.userName ?? "";

    /// <summary>Listens to the match from before the join on, so the seed's hash and the first rolls are not missed.</summary>
    private void Listen(bool on)
    {
        if (on)
        {
            ServerManager.InitGameEventer += OnInitGame;
            ServerManager.DiceTurnEventer += OnDiceTurn;
            ServerManager.PinTrunEventer += OnPinTurn;
            ServerManager.pinClickEventer += OnPinMoved;
            ServerManager.WinnerEventer += OnWinner;
            ServerManager.OnLogInEvent += OnLogin;
        }
        else
        {
            ServerManager.InitGameEventer -= OnInitGame;
            ServerManager.DiceTurnEventer -= OnDiceTurn;
            ServerManager.PinTrunEventer -= OnPinTurn;
            ServerManager.pinClickEventer -= OnPinMoved;
            ServerManager.WinnerEventer -= OnWinner;
            ServerManager.OnLogInEvent -= OnLogin;
        }
    }

    private async Task PlayAsync()
    {
        await RunUntilAsync(() => { TapWhenDue(); return _fairSeed is not null || Disconnected; }, "the end of the match", TimeSpan.FromMinutes(6));
        if (Disconnected)
        {
            await ComeBackAsync();
            return;
        }

        await RunUntilAsync(() => CongratulationView.instance?.IsShowing == true || LoseView.instance?.IsShowing == true, "the result screen");
        ClientReport.Write(ClientReport.Result, CongratulationView.instance?.IsShowing == true ? "won" : "lost");
        ClientReport.Write(
            ClientReport.Fairness,
            _fairHash + " " + _fairSeed + " " + string.Join(",", _rolls.Select(r => r.Value.ToString(CultureInfo.InvariantCulture))));
    }

    private static bool Disconnected => DisconnectView.instance?.IsShowing == true;

    /// <summary>After the server went away: waits for the session to sign in again, then goes back to the lobby.</summary>
    private async Task ComeBackAsync()
    {
        string message = DisconnectView.instance!.message.Text;
        ClientReport.Write(ClientReport.Lost, message.ReplaceLineEndings(" "));
        int before = _logins;
        await RunUntilAsync(() => _logins > before, "the session to sign in again", TimeSpan.FromMinutes(3));
        Host.Click("DisconnectView/Card/BackButton");
        await RunUntilAsync(() => Host.Stage.Scenes.Current == LobbyScene.Name && LobbyView.instance is not null, "the lobby");
        Application.wallet = null;
        Host.LoadScene(LobbyScene.Name);
        Host.Step();
        await RunUntilAsync(() => Application.wallet is not null, "the wallet after reconnecting");
        Host.Advance(0.5);
        ClientReport.Write(ClientReport.Back, LobbyView.instance!.chipsText.Text + " | " + message.ReplaceLineEndings(" "));
    }

    private void OnLogin(KXObject data) => _logins++;

    private void OnInitGame(KXObject data) => _fairHash = data.GetUtfString("FAIR_HASH");

    private void OnWinner(KXObject data) => _fairSeed = data.GetUtfString("FAIR_SEED");

    private void OnDiceTurn(KXObject data)
    {
        DiceTrunData turn = MatchJson.Read<DiceTrunData>(data.ToString());
        _rolls[data.GetInt("FAIR_ROLL")] = turn.Dice;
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
        else if (BoardView.instance?.FindPin(_pinDue!.Value) is { } pin)
        {
            Host.ClickAt(pin.Node.WorldCentre);
        }

        _tappedAt = TimeProvider.System.GetTimestamp();
    }
}

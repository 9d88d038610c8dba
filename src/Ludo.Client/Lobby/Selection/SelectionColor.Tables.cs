using System.Globalization;

using Ludo.Client.Model;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Lobby.Selection;

/// <summary>The table list of the selection screen: loading and caching, filtering by player count, the entry stepper and the join.</summary>
public sealed partial class SelectionColor
{
    private List<Game> _filtered = [];

    public GameListResponse? gameListResponse { get; private set; }

    /// <summary>The tables of <see cref="gameListResponse"/> for the chosen player count, in the server's order.</summary>
    public IReadOnlyList<Game> filtergame => _filtered;

    /// <summary>Index of the selected entry in <see cref="filtergame"/>; -1 before any.</summary>
    public int increaseDecreaseNumber { get; private set; } = -1;

    /// <summary>Id of the selected table; 0 when none.</summary>
    public int gameID { get; set; }

    public Responce? responce { get; private set; }

    public Label? entryFeeText { get; set; }

    public Label? prizeText { get; set; }

    public EntryFeeController? entryFee { get; set; }

    // The kinds with paid or private tables: FRIEND to BITE.
    private bool HasTables => Kind is >= GameSubTypeTamber.FRIEND and <= GameSubTypeTamber.BITE;

    private int FilterPlayers => Kind == GameSubTypeTamber.FRIEND ? 4 : 2;

    /// <summary>Shows the kind's cached list, or asks the server for it.</summary>
    public void againCallForGameListRequest()
    {
        increaseDecreaseNumber = -1;
        if (HasTables)
        {
            gameListResponse = Lobby.CachedList(Kind);
        }

        if (gameListResponse is { } list)
        {
            gameFilter(FilterPlayers);
            ShowListState((list.Games?.Count ?? 0) > 0);
        }
        else if (HasTables)
        {
            Lobby.Session?.GameListRequest(LobbyView.ListRequest(Kind));
        }
    }

    /// <summary>Keeps the tables for <paramref name="maxPlayer"/> players and selects the first.</summary>
    public void gameFilter(int maxPlayer)
    {
        _filtered = (gameListResponse?.Games ?? []).Where(g => g.MaxPlayer == maxPlayer).ToList();
        entryFee?.Node.SetActive(true);
        entryFee?.updateList(_filtered);
        if (gameListResponse is not null)
        {
            increaseDecreaseNumber = -1;
            add();
        }
    }

    /// <summary>Steps to the next entry; the last one stays.</summary>
    public void add()
    {
        if (!HasTables)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        SetFeeText("0");
        if (_filtered.Count == 0 || increaseDecreaseNumber >= _filtered.Count)
        {
            return;
        }

        if (increaseDecreaseNumber < _filtered.Count - 1)
        {
            increaseDecreaseNumber++;
        }

        ShowSelected();
    }

    /// <summary>Steps to the previous entry; the first one stays.</summary>
    public void minus()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (increaseDecreaseNumber <= 0 || _filtered.Count == 0)
        {
            return;
        }

        increaseDecreaseNumber--;
        ShowSelected();
    }

    /// <summary>Joins the selected table.</summary>
    public void OnPlayButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (Lobby.Session is not { } session || session.kxs?.isConnected() != true || gameID == 0)
        {
            MessageView.On(Stage)?.show(LobbyTexts.ConnectionLost, true);
            return;
        }

        LoaderView.On(Stage)?.show(LobbyTexts.Joining);
        var param = new KXObject();
        param.PutInt(ProtocolKeys.GameId, gameID);
        session.joinRoomRequest(param);
    }

    /// <summary>The carousel moved: the stepper follows it.</summary>
    public void SelectEntry(int index)
    {
        if (index < 0 || index >= _filtered.Count || index == increaseDecreaseNumber)
        {
            return;
        }

        increaseDecreaseNumber = index;
        ShowSelected();
    }

    private void ShowSelected()
    {
        Game game = _filtered[increaseDecreaseNumber];
        SetFeeText(game.MaxAmount.ToString(CultureInfo.InvariantCulture));
        if (Kind != GameSubTypeTamber.FRIEND && prizeText is not null)
        {
            prizeText.Text = game.WinAmount.ToString(CultureInfo.InvariantCulture);
        }

        Prefs.SetFloat(Constants.PKeys.ENTRY_AMOUNT, float.Parse(entryFeeText?.Text ?? "0", CultureInfo.InvariantCulture));
        gameID = game.Id;
        entryFee?.scrollView.SelectCell(increaseDecreaseNumber);
    }

    private void SetFeeText(string text)
    {
        if (entryFeeText is not null)
        {
            entryFeeText.Text = text;
        }
    }

    private void ShowListState(bool hasGames)
    {
        if (playButton is not null)
        {
            playButton.Interactable = hasGames;
        }

        emptyListText?.Node.SetActive(!hasGames);
    }

    private void GameListResponse(KXObject param)
    {
        GameListResponse list = LobbyView.Read<GameListResponse>(param);
        gameListResponse = list;
        ShowListState((list.Games?.Count ?? 0) > 0);
        if (HasTables)
        {
            Lobby.CacheList(Kind, list);
        }

        gameFilter(FilterPlayers);
    }

    private void JoinRoomResponse(KXObject param)
    {
        Responce reply = LobbyView.Read<Responce>(param);
        responce = reply;
        LoaderView.On(Stage)?.hide();
        FollowJoinReply(Stage!, reply);
    }

    /// <summary>A table's join reply: the board of its room, or the server's refusal.</summary>
    internal static void FollowJoinReply(Ludo.Engine.Stage stage, Responce reply)
    {
        if (!reply.Status)
        {
            MessageView.On(stage)?.show(reply.Message ?? string.Empty, true);
            return;
        }

        stage.Preferences.SetInt(Constants.PKeys.MULTI_PLAYER, 1);
        stage.Audio.StopMusic();
        stage.Preferences.SetString(Constants.PKeys.ROOM_NAME, reply.RoomName ?? string.Empty);
        // The board shows a private table's own look and typing in its chat by this.
        stage.Preferences.SetInt(Constants.PKeys.roomCategory, (int)reply.RoomCategory);
        stage.Scenes.Load(Constants.Scene.BOARD_SCENE);
    }
}

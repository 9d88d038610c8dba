/*
 * Drives the set-up sheet each time it is shown: OnEnabled resets the choices, subscribes to the
 * toggles, the session's replies and the back key, and then asks for the table list; OnDisabled
 * undoes the subscriptions. Toggle changes reach the change handlers, which store the choice in
 * the preferences under the toggle's node name and, for two or four players, filter the tables
 * again. Lobby must be set before the node is enabled, because the game kind is read through it.
 */
using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Widgets;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;
using Ludo.Engine.Routines;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;

namespace Ludo.Client.Lobby.Selection;

/// <summary>
/// The screen between a lobby play button and a table: token colour, player count, single or team play,
/// and for the online kinds the table by its entry fee, which it then joins on the game server. Which
/// rules apply follows the lobby's last chosen kind; which controls show is the layout's choice (a
/// control this instance lacks is null). Its table list, stepper and join live in the Tables part.
/// </summary>
public sealed partial class SelectionColor : Behaviour
{
    /// <summary>
    /// True between Attach and Detach, so a repeated enable cannot subscribe a handler twice and
    /// make one tap or reply count double.
    /// </summary>
    private bool _attached;

    public LobbyView Lobby { get; set; } = null!;

    /// <summary>Shows the offline pass-and-play set-up; null when that set-up is not part of this build.</summary>
    public Action? OfflineSetup { get; set; }

    /// <summary>
    /// Index into SelectionToggles.Colours, kept within 0 to 3 when it is loaded from the
    /// preferences.
    /// </summary>
    public int pinToggleIndex { get; private set; }

    /// <summary>
    /// Position of the choice, not the number of players: 0 means two, 1 means four and 2 means
    /// three.
    /// </summary>
    public int playerToggleIndex { get; private set; }

    public Label? titleText { get; set; }

    /// <summary>One or two lines under the title on how this kind of game is won.</summary>
    public Label? howToWinText { get; set; }

    public Label? emptyListText { get; set; }

    /// <summary>
    /// Starts disabled and is enabled by ShowListState once a list with at least one table has
    /// arrived.
    /// </summary>
    public Button? playButton { get; set; }

    public BetterToggleGroup? colourGroup { get; set; }

    public BetterToggleGroup? playerGroup { get; set; }

    public BetterToggleGroup? singleTeamGroup { get; set; }

    public Image? colourPreview { get; set; }

    public Node? colourPickerBox { get; set; }

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>
    /// Read from the lobby on each use, so it can differ between one showing of this sheet and the
    /// next.
    /// </summary>
    private GameSubTypeTamber Kind => Lobby.selectedGameSubTypeTamber;

    /// <summary>
    /// Kinds for which the player-count group is preselected and listened to.
    /// </summary>
    private bool CountsPlayers => Kind is GameSubTypeTamber.CLASSIC4 or GameSubTypeTamber.TIMER or GameSubTypeTamber.CLASSIC1
        or GameSubTypeTamber.BITE or GameSubTypeTamber.COMPUTER;

    private PreferenceStore Prefs => Stage!.Preferences;

    public void show() => Node.SetActive(true);

    /// <summary>Hides the screen at once.</summary>
    public void hide()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(false);
    }

    /// <summary>The back button and key: a short shrink, then hidden.</summary>
    public void backButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.PopOut();
    }

    protected override void OnStart()
    {
        if (playButton is not null)
        {
            playButton.Interactable = false;
        }

        // The opposite value, 0, is written by withComputerPlayerButtonClick just before a
        // computer game starts.
        Prefs.SetInt(Constants.PKeys.COMPUTER_PLAYER, 1);
        pinToggleIndex = Prefs.GetInt(Constants.PKeys.IndexPinValue, SelectionToggles.DefaultColourIndex);
        // A stored index outside the four colours, say 7, would break the array lookup below, so
        // it falls back to the default, which is then written back.
        if (pinToggleIndex is < 0 or > 3)
        {
            pinToggleIndex = SelectionToggles.DefaultColourIndex;
        }

        Prefs.SetInt(Constants.PKeys.IndexPinValue, pinToggleIndex);
        string colour = SelectionToggles.Colours[pinToggleIndex];
        colourGroup?.select(colour);
        ShowColour(colour);
        SetTitle();
        // A second ask, half a second after the start; if the lobby has a cached list by then, it
        // is filtered and shown without another request.
        Node.Invoke(nameof(againCallForGameListRequest), 0.5, againCallForGameListRequest);
    }

    protected override void OnEnabled()
    {
        if (playButton is not null && emptyListText is not null)
        {
            playButton.Interactable = false;
            emptyListText.Node.SetActive(false);
        }

        SetTitle();
        Prefs.SetString(Constants.PKeys.SINGLE_ORTEAM_UP, SelectionToggles.Single);
        // Subscribing comes before the delayed selection and the list request below, so that their
        // changes and replies find the handlers in place.
        Attach();
        increaseDecreaseNumber = -1;
        if (Prefs.GetString(SelectionToggles.PlayerTypeKey) != SelectionToggles.TwoPlayers)
        {
            Prefs.SetString(SelectionToggles.PlayerTypeKey, SelectionToggles.TwoPlayers);
        }

        Node.PopIn();
        // Preselects two players, or single play for pass-and-play, through the toggle group, so a
        // resulting change runs the same handler as a tap.
        Node.Invoke("selectToggle", 0.01, () =>
        {
            if (CountsPlayers)
            {
                playerGroup?.select(SelectionToggles.TwoPlayers);
            }
            else if (Kind == GameSubTypeTamber.LOCAL_FRIEND)
            {
                singleTeamGroup?.select(SelectionToggles.Single);
            }
        });
        if (HasTables)
        {
            // Except for private tables, the list is first filtered for two players, which matches
            // the toggle preselected above.
            Node.StartRoutine(AfterFrames(3, againCallForGameListRequest));
        }
    }

    protected override void OnDisabled() => Detach();

    public void pieSelectionBoxOpen()
    {
        if (colourPickerBox is null)
        {
            return;
        }

        // Activated before the tween, so the box can be seen growing.
        colourPickerBox.SetActive(true);
        colourPickerBox.ScaleTo(Vector2.One, 0.4);
    }

    public void pieSelectionBoxHide()
    {
        if (colourPickerBox is not { } box)
        {
            return;
        }

        // Deactivated only when the tween completes; doing it at once would hide the shrink.
        box.ScaleTo(Vector2.Zero, 0.4).OnComplete(() => box.SetActive(false));
    }

    /// <summary>Starts a game against the computer with the chosen colour and player count.</summary>
    public void withComputerPlayerButtonClick()
    {
        Stage?.Audio.StopMusic();
        SoundManager.On(Stage)?.buttonClickMusic();
        // Stored before the scene loads, so the value is already there when the board starts.
        Prefs.SetInt(Constants.PKeys.COMPUTER_PLAYER, 0);
        if (Stage is { } stage && stage.Scenes.IsRegistered(Constants.Scene.WITH_COMPUTER_BOARD_SCENE))
        {
            stage.Scenes.Load(Constants.Scene.WITH_COMPUTER_BOARD_SCENE);
        }
        else
        {
            Lobby.comingSoonClick();
        }
    }

    /// <summary>Pass-and-play: on to the offline set-up panel.</summary>
    public void nextButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (OfflineSetup is { } showSetup)
        {
            // The set-up sheet takes this one's place rather than lying over it.
            Node.SetActive(false);
            showSetup();
        }
        else
        {
            Lobby.comingSoonClick();
        }
    }

    /// <summary>
    /// Goes through the toggle group, whose change handler does the filtering; without a group
    /// nothing happens.
    /// </summary>
    public void Select2Player() => playerGroup?.select(SelectionToggles.TwoPlayers);

    public void Select4Player() => playerGroup?.select(SelectionToggles.FourPlayers);

    public void seclectSinglePlayer() => singleTeamGroup?.select(SelectionToggles.Single);

    /// <summary>
    /// Yields once per frame and then runs the action; with 0 frames it runs on the routine's first
    /// step.
    /// </summary>
    private static IEnumerable<Wait> AfterFrames(int frames, Action action)
    {
        for (int i = 0; i < frames; i++)
        {
            yield return Wait.NextFrame;
        }

        action();
    }

    /// <summary>
    /// Kinds without a title here, such as FRIEND and LOCAL_FRIEND, keep the text the layout gave
    /// the label, while the how-to-win lines are set for every kind.
    /// </summary>
    private void SetTitle()
    {
        string? title = Kind switch
        {
            GameSubTypeTamber.COMPUTER => "Computer",
            GameSubTypeTamber.CLASSIC4 => "Classic",
            GameSubTypeTamber.TIMER => "Timer",
            GameSubTypeTamber.CLASSIC1 => "Popular",
            GameSubTypeTamber.BITE => "Crush",
            _ => null,
        };
        if (title is not null && titleText is not null)
        {
            titleText.Text = title;
        }

        howToWinText?.Text = HowToWin.Of(Kind);
    }

    private void OnColourChange(Toggle? toggle)
    {
        if (toggle is null)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        string name = toggle.Node.Name;
        Prefs.SetString(SelectionToggles.PinColorKey, name);
        // IndexOf gives -1 for a name outside the colour list; the name is still stored, but the
        // last valid index stays.
        int index = SelectionToggles.Colours.ToList().IndexOf(name);
        if (index >= 0)
        {
            pinToggleIndex = index;
            Prefs.SetInt(Constants.PKeys.IndexPinValue, index);
        }

        ShowColour(name);
        pieSelectionBoxHide();
    }

    /// <summary>
    /// The toggles' node names must equal the SelectionToggles constants, since the name is both
    /// the stored value and the switch key.
    /// </summary>
    private void OnPlayerCountChange(Toggle? toggle)
    {
        if (toggle is null)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        // Drops the old position, which belongs to the previous filter; gameFilter then selects
        // the first entry if a list has been loaded.
        increaseDecreaseNumber = -1;
        string name = toggle.Node.Name;
        Prefs.SetString(SelectionToggles.PlayerTypeKey, name);
        switch (name)
        {
            case SelectionToggles.TwoPlayers:
                SetPlayerIndex(0);
                gameFilter(2);
                break;
            case SelectionToggles.FourPlayers:
                SetPlayerIndex(1);
                gameFilter(4);
                break;
            case SelectionToggles.ThreePlayers:
                SetPlayerIndex(2);
                break;
        }
    }

    private void OnSingleTeamChange(Toggle? toggle)
    {
        if (toggle is null)
        {
            return;
        }

        SoundManager.On(Stage)?.buttonClickMusic();
        // Other node names are ignored, so the preference only receives one of these two values
        // here.
        if (toggle.Node.Name is SelectionToggles.Single or SelectionToggles.TeamUp)
        {
            Prefs.SetString(Constants.PKeys.SINGLE_ORTEAM_UP, toggle.Node.Name);
        }
    }

    private void SetPlayerIndex(int index)
    {
        playerToggleIndex = index;
        Prefs.SetInt(SelectionToggles.IndexPlayerValueKey, index);
    }

    /// <summary>
    /// Copies the sprite from the "Token" child that LobbyWidgets.TokenToggle builds; if any node
    /// on that path is missing, the preview stays as it was.
    /// </summary>
    private void ShowColour(string toggleName)
    {
        if (colourPreview is not null && colourGroup?.Node.Child(toggleName)?.Child("Token")?.GetBehaviour<Image>() is { } picture)
        {
            colourPreview.SpriteName = picture.SpriteName;
        }
    }

    /// <summary>
    /// Needs a stage, and takes the player-count and team handlers only for the kinds that use
    /// them, judged by the kind at this moment.
    /// </summary>
    private void Attach()
    {
        if (_attached)
        {
            return;
        }

        _attached = true;
        if (colourGroup is not null)
        {
            colourGroup.OnChange += OnColourChange;
        }

        if (playerGroup is not null && CountsPlayers)
        {
            playerGroup.OnChange += OnPlayerCountChange;
        }

        if (singleTeamGroup is not null && Kind == GameSubTypeTamber.LOCAL_FRIEND)
        {
            singleTeamGroup.OnChange += OnSingleTeamChange;
        }

        Lobby.Session?.GameListResponseEventer += GameListResponse;
        Lobby.Session?.JoinRoomEventer += JoinRoomResponse;
        Stage!.Input.BackPressed += backButtonClick;
    }

    private void Detach()
    {
        if (!_attached)
        {
            return;
        }

        _attached = false;
        if (colourGroup is not null)
        {
            colourGroup.OnChange -= OnColourChange;
        }

        // Unlike Attach, this does not check the kind, which may have changed since; removing a
        // handler that was never added does nothing.
        if (playerGroup is not null)
        {
            playerGroup.OnChange -= OnPlayerCountChange;
        }

        if (singleTeamGroup is not null)
        {
            singleTeamGroup.OnChange -= OnSingleTeamChange;
        }

        Lobby.Session?.GameListResponseEventer -= GameListResponse;
        Lobby.Session?.JoinRoomEventer -= JoinRoomResponse;
        // The stage may already be gone when the node is disabled, so it is checked here although
        // Attach requires it.
        if (Stage is { } stage)
        {
            stage.Input.BackPressed -= backButtonClick;
        }
    }
}

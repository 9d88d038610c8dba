/*
 * Sets up a pass-and-play game and leaves the choice in the stage's preferences, since nothing is
 * handed to the board scene directly. Create builds the hidden panel and wires its buttons; show
 * then reads the stored single or team-up choice and displays the matching content. While enabled,
 * the panel listens to its toggles and to the back input, and a toggle switched on stores its node
 * name under "PlayerType". Play settles that value for team-up before it loads the scene.
 */
using System.Numerics;

using Ludo.Client.Model;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Match.Offline;

/// <summary>
/// The panel that prepares a game between friends on one device: it chooses how many play (two to
/// four; a team-up game always seats four) and starts the "LocalPlayerBoard" scene.
/// </summary>
public sealed class LocalPlayerForSingleView : SingleInstance<LocalPlayerForSingleView>
{
    /// <summary>
    /// These serve both as node names and as the values stored under "PlayerType", so renaming one
    /// changes what is saved. The first entry is the default choice, and the order must match the
    /// captions in Create.
    /// </summary>
    public static readonly IReadOnlyList<string> PlayerToggleNames = ["2playerToggle", "3playerToggle", "4playerToggle"];

    /// <summary>Seconds after the panel appears before two players are chosen.</summary>
    public const double DefaultChoiceDelay = 0.01;

    public ToggleGroup selectPlayerToggleGroup { get; private set; } = null!;

    /// <summary>The panel's content for single play (the player-count toggles).</summary>
    public Node singleGame { get; private set; } = null!;

    /// <summary>The panel's content for a team-up game.</summary>
    public Node teamUpGame { get; private set; } = null!;

    /// <summary>
    /// Null while the node has no stage, which is why callers use a null-conditional call.
    /// </summary>
    private SoundManager? Sounds => Node.Stage is { } stage ? SoundManager.On(stage) : null;

    /// <summary>Builds the panel, hidden, under <paramref name="parent"/>.</summary>
    public static LocalPlayerForSingleView Create(Node parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        (Node panel, Node card) = SetupPieces.Card(parent, "LocalPlayerForSingleView", new Vector2(940, 760), "Play With Friends");
        ToggleGroup group = new();
        Node single = card.AddChild("singleGame").Place(new Vector2(0.5f, 0f), new Vector2(860, 130), new Vector2(0, 250));
        string[] captions = ["2 Players", "3 Players", "4 Players"];
        for (int i = 0; i < PlayerToggleNames.Count; i++)
        {
            // The float division spreads the anchors over 0, 0.5 and 1 for i = 0, 1 and 2; integer
            // division would put the first two toggles on the same spot.
            SetupPieces.Toggle(single, group, PlayerToggleNames[i], captions[i], new Vector2(i / 2f, 0.5f), new Vector2(270, 110));
        }

        single.AddBehaviour(group);
        Node teamUp = card.AddChild("teamUpGame").Place(new Vector2(0.5f, 0f), new Vector2(860, 130), new Vector2(0, 250));
        UiKit.AddLabel(teamUp, "Text", "2 vs 2: partners sit opposite", 40, Colour.White).Node.Stretch();
        Button play = UiKit.AddButton(card, "PlayButton", "Play", "Green", new Vector2(420, 140));
        play.Node.Place(new Vector2(0.5f, 1f), new Vector2(420, 140), new Vector2(0, -190));
        Button back = UiKit.AddIconButton(card, "BackButton", SpriteNames.CloseIcon, "Red", 110);
        back.Node.Place(new Vector2(1f, 0f), new Vector2(110), new Vector2(-40, 40));
        // The group is set in the initializer so that it is in place before the behaviour is
        // attached, because OnEnabled loops over its toggles.
        LocalPlayerForSingleView view = panel.AddBehaviour(new LocalPlayerForSingleView
        {
            selectPlayerToggleGroup = group,
            singleGame = single,
            teamUpGame = teamUp,
        });
        play.Clicked += view.playButtonClick;
        back.Clicked += view.backButtonClick;
        panel.SetActive(false);
        return view;
    }

    /// <summary>Pops the panel in with the content of the chosen single or team-up game.</summary>
    public void show()
    {
        Node.PopIn();
        // With nothing stored yet, the choice falls back to single play.
        bool teamUp = Prefs.GetString(Constants.PKeys.SINGLE_ORTEAM_UP, OfflineMode.SingleChoice) == OfflineMode.TeamUpChoice;
        teamUpGame.SetActive(teamUp);
        singleGame.SetActive(!teamUp);
    }

    /// <summary>Pops the panel out.</summary>
    public void hide()
    {
        Sounds?.buttonClickMusic();
        Node.PopOut();
    }

    public void backButtonClick() => hide();

    /// <summary>Starts the game between friends; a team-up game always seats four.</summary>
    public void playButtonClick()
    {
        if (Prefs.GetString(Constants.PKeys.SINGLE_ORTEAM_UP, OfflineMode.SingleChoice) == OfflineMode.TeamUpChoice)
        {
            // Overwrites whatever the toggles stored, because SelectTwoPlayers writes
            // "2playerToggle" even when the team-up content is showing.
            Prefs.SetString("PlayerType", "4playerToggle");
        }

        Node.Stage!.Audio.StopMusic();
        Sounds?.buttonClickMusic();
        Node.Stage.Scenes.Load(OfflineBoardScenes.WithFriends);
    }

    /// <summary>
    /// Each subscription made here is undone in OnDisabled; without that pairing, showing the panel
    /// again would run the handlers twice per event.
    /// </summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        foreach (Toggle toggle in selectPlayerToggleGroup.Toggles)
        {
            toggle.ValueChanged += OnToggle;
        }

        Node.Stage!.Input.BackPressed += hide;
        Node.Invoke("selectTwoPlayers", DefaultChoiceDelay, SelectTwoPlayers);
    }

    protected override void OnDisabled()
    {
        foreach (Toggle toggle in selectPlayerToggleGroup.Toggles)
        {
            toggle.ValueChanged -= OnToggle;
        }

        // Unlike OnEnabled, this allows for a node that no longer has a stage.
        if (Node.Stage is { } stage)
        {
            stage.Input.BackPressed -= hide;
        }
    }

    private Engine.Preferences.PreferenceStore Prefs => Node.Stage!.Preferences;

    /// <summary>
    /// Runs shortly after each enabling, so an earlier player count is not kept. It stores the name
    /// itself rather than relying on the toggle to report a change.
    /// </summary>
    private void SelectTwoPlayers()
    {
        Toggle? two = selectPlayerToggleGroup.Toggles.FirstOrDefault(t => t.Node.Name == PlayerToggleNames[0]);
        if (two is not null)
        {
            two.IsOn = true;
            Prefs.SetString("PlayerType", PlayerToggleNames[0]);
        }
    }

    private void OnToggle(bool on)
    {
        // The handler learns only on or off, so the group tells which toggle is chosen. Reports of
        // a toggle going off are dropped, leaving the click sound and the write to the one
        // switched on.
        if (!on || selectPlayerToggleGroup.Active is not Toggle chosen)
        {
            return;
        }

        Sounds?.buttonClickMusic();
        if (PlayerToggleNames.Contains(chosen.Node.Name))
        {
            Prefs.SetString("PlayerType", chosen.Node.Name);
        }
    }
}

using System.Numerics;
using System.Text.Json;

using Ludo.Client.Match.Board;
using Ludo.Client.Match.Board.Replay;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.MatchHistory;

/// <summary>
/// A match of the history replayed on the board, with its controls: the next step, play and pause, the speed, and
/// the way back. The board's preferences are the replay's while it shows and the player's own again after.
/// </summary>
public sealed class HistoryReplayScene : Behaviour
{
    public const string SceneName = "HistoryReplay";
    public const string NodeName = "ReplayControls";

    /// <summary>The faster of the two speeds: the whole game clock runs this much faster, animations included.</summary>
    public const double FastSpeed = 4;

    private readonly List<(string Key, bool Number, bool Had, int Number0, string Text0)> _saved = [];
    private ReplayLink _link = null!;
    private double _position;

    public bool Playing { get; private set; }

    public double Speed { get; private set; } = 1;

    public Label PlayText { get; private set; } = null!;

    public Label SpeedText { get; private set; } = null!;

    /// <summary>Loads the replay of <paramref name="match"/> on <paramref name="stage"/>, playing at once or waiting for the first step.</summary>
    public static void Open(Stage stage, HistoryMatch match, bool play)
    {
        ArgumentNullException.ThrowIfNull(stage);
        MatchReplay replay = HistoryReplay.Build(match);
        var saved = replay.Preferences.Select(p => p.Value.GetValueKind() == JsonValueKind.Number
            ? (p.Key, true, stage.Preferences.HasKey(p.Key), stage.Preferences.GetInt(p.Key), "")
            : (p.Key, false, stage.Preferences.HasKey(p.Key), 0, stage.Preferences.GetString(p.Key))).ToList();
        stage.Scenes.Register(SceneName, root =>
        {
            BoardReplayScene.SetPreferences(stage, replay);
            var link = new ReplayLink(replay);
            BoardView board = BoardScene.Build(root, link, () => replay.User);
            link.Left += board.GoToLobby;
            AddControls(root, link, saved, play);
        });
        stage.Scenes.Load(SceneName);
    }

    /// <summary>Delivers the next step of the match (and anything due with it).</summary>
    public void Next()
    {
        if (_link.NextAt is double at)
        {
            _position = Math.Max(_position, at);
            _link.AdvanceTo(_position);
        }
    }

    public void PlayOrPause()
    {
        Playing = !Playing;
        PlayText.Text = Playing ? "Pause" : "Play";
    }

    public void ToggleSpeed()
    {
        Speed = Speed == 1 ? FastSpeed : 1;
        Clock.TimeScale = Speed;
        SpeedText.Text = Speed == 1 ? "Speed ×1" : "Speed ×4";
    }

    protected override void Update()
    {
        if (Playing)
        {
            _position += Clock.DeltaTime;
            _link.AdvanceTo(_position);
        }
    }

    // Every way off the board (the controls' Close, the result's Back to Lobby, the back key) ends here.
    protected override void OnDestroyed()
    {
        if (Stage is not { } stage)
        {
            return;
        }
        stage.Clock.TimeScale = 1;
        foreach (var (key, number, had, numberValue, text) in _saved)
        {
            if (!had)
            {
                stage.Preferences.DeleteKey(key);
            }
            else if (number)
            {
                stage.Preferences.SetInt(key, numberValue);
            }
            else
            {
                stage.Preferences.SetString(key, text);
            }
        }
    }

    private static void AddControls(Node root, ReplayLink link, List<(string, bool, bool, int, string)> saved, bool play)
    {
        Node bar = root.AddChild(NodeName).Place(new Vector2(0.5f, 1f), new Vector2(1040, 100), new Vector2(0, -8));
        var controls = new HistoryReplayScene { _link = link };
        controls._saved.AddRange(saved);
        Button Add(string name, string caption, string colour, float x)
        {
            Button button = UiKit.AddButton(bar, name, caption, colour, new Vector2(240, 96), 36);
            button.Node.Place(new Vector2(0f, 0.5f), new Vector2(240, 96), new Vector2(x, 0));
            return button;
        }
        Add("NextStepButton", "Next", "Blue", 0).Clicked += controls.Next;
        Button playButton = Add("PlayButton", "Play", "Green", 266);
        playButton.Clicked += controls.PlayOrPause;
        Button speed = Add("SpeedButton", "Speed ×1", "Purple", 532);
        speed.Clicked += controls.ToggleSpeed;
        Add("CloseReplayButton", "Close", "Red", 798).Clicked += () => controls.Stage?.Scenes.Load(BoardScene.LobbySceneName);
        controls.PlayText = UiKit.Caption(playButton);
        controls.SpeedText = UiKit.Caption(speed);
        bar.AddBehaviour(controls);
        if (play)
        {
            controls.PlayOrPause();
        }
    }
}

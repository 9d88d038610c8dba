using System.Text.Json;
using System.Text.Json.Nodes;

using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Match.Board.Replay;

/// <summary>Builds the board scene fed by a replay, for window checks and benchmarks.</summary>
public static class BoardReplayScene
{
    /// <summary>Sets the replay's preferences, registers the board scene playing it, and returns its link.</summary>
    public static ReplayLink Register(Stage stage, MatchReplay replay)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(replay);
        SetPreferences(stage, replay);
        ReplayLink link = new(replay);
        stage.Scenes.Register(BoardScene.Name, root =>
        {
            BoardScene.Build(root, link, () => replay.User);
            link.Drive(root.AddChild("Replay"));
        });
        stage.Scenes.Register(BoardScene.LobbySceneName, static _ => { });
        return link;
    }

    /// <summary>Sets the replay's preferences (colour, table size, room) on the stage, texts or whole numbers.</summary>
    public static void SetPreferences(Stage stage, MatchReplay replay)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(replay);
        foreach ((string key, JsonNode value) in replay.Preferences)
        {
            if (value.GetValueKind() == JsonValueKind.Number)
            {
                stage.Preferences.SetInt(key, value.GetValue<int>());
            }
            else
            {
                stage.Preferences.SetString(key, value.ToString());
            }
        }
    }

    /// <summary>Starts the replayed board on the stage.</summary>
    public static void Load(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        stage.Scenes.Load(BoardScene.Name);
    }
}

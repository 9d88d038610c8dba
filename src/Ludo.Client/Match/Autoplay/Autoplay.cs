using Ludo.Client.Match.Board;
using Ludo.Engine;

namespace Ludo.Client.Match.Autoplay;

/// <summary>
/// Puts a <see cref="BoardAutoplayer"/> on every board scene the stage loads, so a client plays its own
/// turns from the lobby's table to the result screen. Disposing stops adding it to later boards.
/// </summary>
public sealed class Autoplay : IDisposable
{
    private readonly Stage _stage;
    private readonly double _tapDelaySeconds;

    private Autoplay(Stage stage, double tapDelaySeconds)
    {
        _stage = stage;
        _tapDelaySeconds = tapDelaySeconds;
        _stage.Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>Starts playing the local player's turns on each board loaded from now on.</summary>
    public static Autoplay Install(Stage stage, double tapDelaySeconds = BoardAutoplayer.DefaultTapDelaySeconds)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentOutOfRangeException.ThrowIfNegative(tapDelaySeconds);
        return new Autoplay(stage, tapDelaySeconds);
    }

    public void Dispose()
    {
        _stage.Scenes.Loaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(string scene)
    {
        foreach (BoardView board in _stage.SceneRoot.FindBehaviours<BoardView>(includeInactive: true).ToList())
        {
            board.Node.AddBehaviour(new BoardAutoplayer(board, _tapDelaySeconds));
        }
    }
}

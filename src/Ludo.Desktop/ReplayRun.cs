using System.Text.Json;

using Ludo.Client.Match.Autoplay;
using Ludo.Client.Match.Board.Replay;
using Ludo.Client.Ui.Dialogs;
using Ludo.Desktop.Logging;
using Ludo.Engine.Preferences;

namespace Ludo.Desktop;

/// <summary>
/// The board playing a scripted match file in the window instead of the game (<c>--replay FILE</c>), for
/// window checks and demonstrations. It starts no servers and claims no player folder.
/// </summary>
internal static class ReplayRun
{
    /// <summary>Plays the options' replay until the window closes; 2 when the file cannot be used, 1 without a window.</summary>
    public static int Run(DesktopOptions options)
    {
        var path = options.ReplayPath ?? throw new ArgumentException("No replay file was given.", nameof(options));
        var (replay, error) = Read(path);
        if (replay is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        using var window = DesktopApp.OpenWindow(options);
        if (window is null)
        {
            return 1;
        }

        // The script's preferences (colour, room, table size) live in memory only, so a replay never
        // changes what the player chose in the game.
        var host = DesktopApp.OpenHost(window, new PreferenceStore());
        ClientLogFile.ShowProblems(host.Stage.Log, Console.Error);
        SceneDialogs.InstallRunWide(host.Stage);
        using var autoplay = options.Autoplay ? Autoplay.Install(host.Stage) : null;
        BoardReplayScene.Register(host.Stage, replay);
        BoardReplayScene.Load(host.Stage);
        host.Run();
        return 0;
    }

    /// <summary>Reads and parses a replay file; a missing, unreadable or malformed one gives the reason instead.</summary>
    public static (MatchReplay? Replay, string? Error) Read(string path)
    {
        MatchReplay replay;
        try
        {
            replay = MatchReplay.Parse(File.ReadAllText(path));
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or FormatException)
        {
            return (null, $"The replay {path} could not be read: {failure.Message}");
        }

        // The board takes numbers as whole-number preferences; any other number would fail it later.
        foreach (var (key, value) in replay.Preferences)
        {
            if (value.GetValueKind() == JsonValueKind.Number && !value.AsValue().TryGetValue<int>(out _))
            {
                return (null, $"The replay {path} sets the preference \"{key}\" to {value.ToJsonString()}; numbers there must be whole.");
            }
        }

        return (replay, null);
    }
}

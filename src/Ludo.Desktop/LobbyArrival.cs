using System.Diagnostics;
using System.Globalization;

using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Scripted;
using Ludo.Engine;
using Ludo.Protocol.Messages;

namespace Ludo.Desktop;

/// <summary>
/// The run of <c>--exit-on-lobby</c>: once the lobby's first frame is drawn with the stored token's login answered,
/// it reports the milliseconds since the process started and ends the program, so a start-up measurement can time
/// the whole way from starting the program to the lobby of a signed-in player. A lobby without that login (no token
/// stored, servers that did not answer) is reported as a failure. The window's loop calls <see cref="Pulse"/> before
/// every frame, so a lobby seen there has been drawn once.
/// </summary>
internal sealed class LobbyArrival : IDisposable
{
    private readonly Stage _stage;
    private readonly ServerManager _session;
    private readonly TimeProvider _clock;
    private readonly Action _quit;
    private bool _loggedIn;
    private bool _arrived;

    public LobbyArrival(Stage stage, ServerManager session, TimeProvider clock, Action quit)
    {
        (_stage, _session, _clock, _quit) = (stage, session, clock, quit);
        _session.OnLogInEvent += OnLogin;
    }

    /// <summary>1 when the lobby opened without a signed-in player, otherwise 0.</summary>
    public int ExitCode { get; private set; }

    public void Pulse()
    {
        if (_arrived || _stage.Scenes.Current != Constants.Scene.LOBBY_SCENE)
        {
            return;
        }

        _arrived = true;
        if (!_loggedIn)
        {
            ScriptReport.Write(ScriptReport.Failed, string.IsNullOrWhiteSpace(_stage.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN))
                ? "no player is signed in on this data folder"
                : "the lobby opened before the stored token's login was answered");
            ExitCode = 1;
        }
        else
        {
            using var process = Process.GetCurrentProcess();
            var since = _clock.GetLocalNow().DateTime - process.StartTime;
            ScriptReport.Write(ScriptReport.Lobby, since.TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
        }

        _quit();
    }

    public void Dispose() => _session.OnLogInEvent -= OnLogin;

    private void OnLogin(KXObject param) => _loggedIn = true;
}

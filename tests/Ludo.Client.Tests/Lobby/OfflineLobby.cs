/*
 * Builds a lobby scene on a HeadlessHost and leaves it ready for clicks when the constructor
 * returns. The order inside matters: the player and token are set first, then the dialogs are
 * installed, the scene is registered and loaded, and the loader is hidden last. Tests drive it
 * through Host and read Lobby, ShownMessage and Quit. Its data folder is temporary and goes away
 * with Dispose.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby;
using Ludo.Client.Lobby.Features;
using Ludo.Client.Model;
using Ludo.Client.Settings;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The lobby scene on a headless host with no servers behind it, for the checks the screens make on their own.</summary>
internal sealed class OfflineLobby : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-lobby-offline-").FullName;

    public OfflineLobby(bool signedIn = true, LobbyRegistry? features = null, SettingsRegistry? settings = null)
    {
        if (signedIn)
        {
            Player.SetUser(new Protocol.Web.User { fullName = "Asha Rao", userName = "9876500009", mobileNo = "9876500009", mobileNoVerify = true });
        }

        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _folder });
        if (signedIn)
        {
            Host.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "token");
        }

        SceneDialogs.InstallRunWide(Host.Stage);
        var signIn = new SignInContext { Player = Player };
        // A registry passed by the test is used as it is. Without one the lobby gets the normal
        // client features but an empty settings registry.
        LobbyScene.Register(Host.Stage.Scenes, () => new LobbyContext
        {
            Player = Player,
            Features = features ?? ClientFeatures.Lobby(),
            Settings = settings ?? new SettingsRegistry(),
            SignIn = signIn,
            Quit = () => Quit++,
            OfflineSetup = static root => Ludo.Client.Match.Offline.LocalPlayerForSingleView.Create(root).show,
        });
        Host.LoadScene(LobbyScene.Name);
        // The step lets the load take effect; the loader looked up next has to exist by then.
        Host.Step();
        // The lobby starts behind the "connection lost" loader; these checks look past it.
        LoaderView.On(Host.Stage)!.hide();
        Host.Advance(0.5);
    }

    public HeadlessHost Host { get; }

    public PlayerState Player { get; } = new();

    public int Quit { get; private set; }

    public LobbyView Lobby => LobbyView.On(Host.Stage)!;

    /// <summary>
    /// Null when no message is showing, so tests can tell a hidden dialog from one with text.
    /// </summary>
    public string? ShownMessage() => MessageView.On(Host.Stage) is { IsShowing: true } view ? view.message.Text : null;

    public void Dispose()
    {
        Directory.Delete(_folder, true);
    }
}

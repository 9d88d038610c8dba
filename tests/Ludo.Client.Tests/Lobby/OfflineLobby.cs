using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Tests.Support;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Lobby;

/// <summary>The lobby scene on a headless host with no servers behind it, for the checks the screens make on their own.</summary>
internal sealed class OfflineLobby : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-lobby-offline-").FullName;

    public OfflineLobby(bool signedIn = true)
    {
        Application.user = signedIn ? new Protocol.Web.User { fullName = "Asha Rao", userName = "9876500009", mobileNo = "9876500009", mobileNoVerify = true } : null;
        Application.wallet = null;
        Application.gameSettingData = null;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = _folder });
        if (signedIn)
        {
            Host.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "token");
        }

        SceneDialogs.InstallRunWide(Host.Stage);
        var signIn = new SignInContext { Session = () => null, Api = () => null };
        LobbyScene.Register(Host.Stage.Scenes, () => new LobbyContext { SignIn = signIn, Quit = () => Quit++ });
        Host.LoadScene(LobbyScene.Name);
        Host.Step();
        // The lobby starts behind the "connection lost" loader; these checks look past it.
        LoaderView.instance!.hide();
        Host.Advance(0.5);
    }

    public HeadlessHost Host { get; }

    public int Quit { get; private set; }

    public static LobbyView Lobby => LobbyView.instance!;

    public static string? ShownMessage() => HeadlessGame.ShownMessage();

    public void Dispose()
    {
        Application.user = null;
        Directory.Delete(_folder, true);
    }
}

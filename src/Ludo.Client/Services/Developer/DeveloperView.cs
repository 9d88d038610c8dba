using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Developer;

/// <summary>
/// The developer screen: the server addresses and switches kept in the preference store (each falling back to the
/// session's built-in value), saved to restart the program against them, and the way to the diagnostics scene. The
/// web address chosen here is the remote server the desktop starts against, as if given with --server.
/// </summary>
public sealed class DeveloperView : SingleInstance<DeveloperView>
{
    public const string NodeName = "DeveloperPanel";

    public DeveloperContext Context { get; private init; } = null!;

    public InputField apiBaseUrl { get; private set; } = null!;

    public InputField host { get; private set; } = null!;

    public InputField tcpPort { get; private set; } = null!;

    public InputField udpPort { get; private set; } = null!;

    public InputField wsPort { get; private set; } = null!;

    public InputField wssPort { get; private set; } = null!;

    public Toggle sslEnable { get; private set; } = null!;

    public Toggle cashGame { get; private set; } = null!;

    public Toggle repoter { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    public static DeveloperView show(DeveloperContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        SoundManager.On(context.Stage)?.popUpMusic();
        DeveloperView view = On(context.Stage) ?? Create(context);
        view.Node.SetActive(true);
        return view;
    }

    private static DeveloperView Create(DeveloperContext context)
    {
        (Node panel, Node card) = WalletContext.Modal(context.Stage, NodeName, DeveloperTexts.Title, 1640);
        var view = panel.AddBehaviour(new DeveloperView { Context = context });
        SignInWidgets.Close(card).Clicked += view.close;
        SignInWidgets.Text(card, "ApiBaseUrlCaption", DeveloperTexts.ApiBaseUrl, 130, 50);
        view.apiBaseUrl = SignInWidgets.Input(card, "ApiBaseUrlInput", "https://", 180, ContentType.Standard, 200);
        SignInWidgets.Text(card, "HostCaption", DeveloperTexts.Host, 300, 50);
        view.host = SignInWidgets.Input(card, "HostInput", "", 350, ContentType.Standard, 200);
        const float half = (SignInWidgets.CardWidth - 150) / 2;
        view.tcpPort = Port(card, "TcpPortInput", DeveloperTexts.TcpPort, 60, 470);
        view.udpPort = Port(card, "UdpPortInput", DeveloperTexts.UdpPort, 90 + half, 470);
        view.wsPort = Port(card, "WsPortInput", DeveloperTexts.WsPort, 60, 640);
        view.wssPort = Port(card, "WssPortInput", DeveloperTexts.WssPort, 90 + half, 640);
        view.sslEnable = SignInWidgets.CheckBox(card, "SslEnableToggle", DeveloperTexts.Ssl, 830, false);
        view.cashGame = SignInWidgets.CheckBox(card, "CashGameToggle", DeveloperTexts.CashGame, 920, false);
        view.repoter = SignInWidgets.CheckBox(card, "RepoterToggle", DeveloperTexts.Reporter, 1010, false);
        SignInWidgets.Button(card, "DeveloperSaveButton", DeveloperTexts.Save, "Green", 1140).Clicked += view.updatePreferences;
        SignInWidgets.Button(card, "DeveloperSceneButton", DeveloperTexts.Diagnostics, "Blue", 1300).Clicked += view.developerSceneViewShow;
        view.Fill();
        return view;
    }

    private static InputField Port(Node card, string name, string caption, float x, float y)
    {
        const float width = (SignInWidgets.CardWidth - 150) / 2;
        Label label = UiKit.AddLabel(card, name + "Caption", caption, 38, UiColours.InkSoft);
        SignInWidgets.At(label.Node, x, y, width, 50);
        InputField field = SignInWidgets.Input(card, name, "0", y + 50, ContentType.IntegerNumber, 5, width);
        field.Node.Parent!.Place(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(width, 110), new System.Numerics.Vector2(x, y + 50));
        return field;
    }

    public void close()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(false);
    }

    /// <summary>
    /// Stores the trimmed addresses, the ports (each read as "0" followed by the trimmed text, so an empty field
    /// stores 0) and the switches as 0 or 1, then starts the program again, even when nothing changed.
    /// </summary>
    public void updatePreferences()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        var preferences = Context.Stage.Preferences;
        preferences.SetString(Constants.PKeys.apiBaseUrl, apiBaseUrl.Text.Trim());
        preferences.SetString(Constants.PKeys.host, host.Text.Trim());
        preferences.SetInt(Constants.PKeys.tcpPort, PortOf(tcpPort));
        preferences.SetInt(Constants.PKeys.udpPort, PortOf(udpPort));
        preferences.SetInt(Constants.PKeys.wsPort, PortOf(wsPort));
        preferences.SetInt(Constants.PKeys.wssPort, PortOf(wssPort));
        preferences.SetInt(Constants.PKeys.sslEnable, sslEnable.IsOn ? 1 : 0);
        preferences.SetInt(Constants.PKeys.cashGame, cashGame.IsOn ? 1 : 0);
        preferences.SetInt(Constants.PKeys.repoter, repoter.IsOn ? 1 : 0);
        preferences.Save();
        Context.Restart();
    }

    /// <summary>Opens the diagnostics scene "Developer".</summary>
    public void developerSceneViewShow()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Context.Stage.Scenes.Load(DeveloperScene.Name);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (apiBaseUrl is not null)
        {
            Fill();
        }
    }

    /// <summary>A port field's number; what is not a port (letters, too large) stores 0, as an empty field does.</summary>
    private static int PortOf(InputField field) =>
        int.TryParse("0" + field.Text.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535 ? port : 0;

    private void Fill()
    {
        var preferences = Context.Stage.Preferences;
        ServerManager? session = Context.Session();
        // Unlike the ports, the addresses show only what was stored: an empty one keeps the servers this run found.
        apiBaseUrl.Text = preferences.GetString(Constants.PKeys.apiBaseUrl);
        host.Text = preferences.GetString(Constants.PKeys.host);
        tcpPort.Text = preferences.GetInt(Constants.PKeys.tcpPort, session?.tcpPort ?? 0).ToString(CultureInfo.InvariantCulture);
        udpPort.Text = preferences.GetInt(Constants.PKeys.udpPort, session?.udpPort ?? 0).ToString(CultureInfo.InvariantCulture);
        wsPort.Text = preferences.GetInt(Constants.PKeys.wsPort, session?.wsPort ?? 0).ToString(CultureInfo.InvariantCulture);
        wssPort.Text = preferences.GetInt(Constants.PKeys.wssPort, session?.wssPort ?? 0).ToString(CultureInfo.InvariantCulture);
        sslEnable.SetIsOnWithoutNotify(preferences.GetInt(Constants.PKeys.sslEnable, session?.sslEnable == true ? 1 : 0) == 1);
        cashGame.SetIsOnWithoutNotify(preferences.GetInt(Constants.PKeys.cashGame, session?.cashGame == true ? 1 : 0) == 1);
        repoter.SetIsOnWithoutNotify(preferences.GetInt(Constants.PKeys.repoter) == 1);
    }
}

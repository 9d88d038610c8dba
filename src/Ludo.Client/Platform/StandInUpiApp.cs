using Ludo.Client.Account.SignIn;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Platform;

/// <summary>
/// The desktop's stand-in for a UPI app, for the local stand-in gateway: it shows what is to be paid and
/// posts the payer's choice to the gateway's page at the payment link, which carries the order's secret,
/// as a browser on that page would. What the page answers is not read: the game learns the outcome from
/// the service, which asks the gateway.
/// </summary>
public sealed class StandInUpiApp : SingleInstance<StandInUpiApp>
{
    public const string NodeName = "StandInUpiPanel";
    public const string Title = "UPI app (stand-in)";

    private Label _amount = null!;
    private Button _pay = null!;
    private Func<WebRequests?> _web = null!;
    private string _link = string.Empty;
    private Action _posted = static () => { };

    public bool IsShowing => Node.ActiveSelf;

    public static StandInUpiApp Create(Node panel, Node card, Func<WebRequests?> web)
    {
        ArgumentNullException.ThrowIfNull(panel);
        StandInUpiApp app = panel.AddBehaviour(new StandInUpiApp { _web = web });
        SignInWidgets.Close(card).Clicked += app.hide;
        app._amount = SignInWidgets.Text(card, "StandInUpiAmount", string.Empty, 150, 80, 48);
        SignInWidgets.Text(card, "StandInUpiNote", "No real money is taken.", 240, 60, 32);
        app._pay = SignInWidgets.Button(card, "StandInUpiPayButton", "Pay", "Green", 330);
        app._pay.Clicked += () => app.answer(true);
        SignInWidgets.Button(card, "StandInUpiFailButton", "Fail", "Red", 480).Clicked += () => app.answer(false);
        panel.SetActive(false);
        return app;
    }

    /// <summary>Opens the app on <paramref name="link"/> for <paramref name="amount"/>; <paramref name="posted"/> runs once the page has the choice (or could not be reached).</summary>
    public void show(string link, string amount, Action posted)
    {
        _link = link ?? string.Empty;
        _posted = posted ?? (static () => { });
        _amount.Text = amount;
        UiKit.Caption(_pay).Text = "Pay " + amount;
        SoundManager.On(Stage)?.popUpMusic();
        Node.SetActive(true);
    }

    public void hide() => Node.SetActive(false);

    /// <summary>Posts Pay (<paramref name="pay"/>) or Fail to the gateway's page.</summary>
    public void answer(bool pay)
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        hide();
        Action posted = _posted;
        if (_web() is not { } web)
        {
            return;
        }

        web.wsPost(_link, new Dictionary<string, string> { ["result"] = pay ? "pay" : "fail" }, _ => posted(), _ => posted());
    }
}

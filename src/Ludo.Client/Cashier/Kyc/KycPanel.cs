using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>
/// What the four verification panels share: the run's services, the state line and the remark line, and
/// the fetch of the panel's records (the first record is the one the panel shows and updates).
/// </summary>
public abstract class KycPanel : Behaviour
{
    /// <summary>Where a panel's own controls start inside the card.</summary>
    protected const float Top = 300;

    public WalletContext Context { get; internal set; } = null!;

    /// <summary>The record's state (<c>Pending</c>, <c>Decline</c>, <c>Approved</c>) or that none was sent.</summary>
    public Label statusText { get; internal set; } = null!;

    /// <summary>The service's note on the record, or the answer to the last verify.</summary>
    public Label remarkText { get; internal set; } = null!;

    /// <summary>Builds the state and remark lines of the panel <paramref name="name"/> at <paramref name="y"/>.</summary>
    internal void AddLines(Node panel, string name, float y)
    {
        statusText = SignInWidgets.Text(panel, name + "StatusText", KycStatusText.None, y, 60, 40, UiColours.Ink);
        remarkText = SignInWidgets.Text(panel, name + "RemarkText", string.Empty, y + 60, 120, 36);
    }

    /// <summary>A panel filling the card below the tabs.</summary>
    internal static Node Area(Node card, string name)
    {
        Node area = card.AddChild(name);
        area.Place(Vector2.Zero, new Vector2(SignInWidgets.CardWidth, 1400), new Vector2(0, Top));
        area.SetActive(false);
        return area;
    }

    /// <summary>Fetches the panel's records from <paramref name="url"/> under the loader; <paramref name="first"/> hears the first one, or null.</summary>
    protected void Fetch<T>(Func<SiteUrls, string> url, Action<T?> first)
        where T : class
    {
        LoaderView.On(Stage)?.show(KycTexts.PleaseWait);
        Context.Post(url, [], reply =>
        {
            LoaderView.On(Stage)?.hide();
            first(reply is { status: true } ? reply.DataAs<List<T>>()?.FirstOrDefault() : null);
        }, Failed);
    }

    /// <summary>Posts <paramref name="form"/> under the loader; <paramref name="reply"/> hears the answer.</summary>
    protected void Send(Func<SiteUrls, string> url, Dictionary<string, string> form, Action<ApiBase?> reply)
    {
        LoaderView.On(Stage)?.show(KycTexts.PleaseWait);
        Context.Post(url, form, answer =>
        {
            LoaderView.On(Stage)?.hide();
            reply(answer);
        }, Failed);
    }

    /// <summary>Shows <paramref name="text"/> in the message panel.</summary>
    protected void Say(string text) => MessageView.On(Stage)?.show(text, true);

    /// <summary>Shows a record's state and remark.</summary>
    protected void ShowState(VerificationStatus? status, string? remark)
    {
        statusText.Text = "Status: " + KycStatusText.Of(status);
        remarkText.Text = remark ?? string.Empty;
    }

    private void Failed(string error)
    {
        LoaderView.On(Stage)?.hide();
        Say(error);
    }
}

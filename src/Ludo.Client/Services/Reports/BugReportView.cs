using System.Globalization;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Model;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Services.Reports;

/// <summary>
/// The problem report: what the player types, sent with the app's recent log lines and the device's details to the
/// service ("stacktrace"), which keeps it for the operators. The log is written to "logs.txt" in the data folder first
/// (replacing an earlier one) and sent as its file part.
/// </summary>
public sealed class BugReportView : SingleInstance<BugReportView>
{
    public const string NodeName = "BugReportPanel";
    public const string LogFileName = "logs.txt";

    public ReportContext Context { get; private init; } = null!;

    public InputField inputfield { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    public static BugReportView show(Stage stage, ReportContext context)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(context);
        SoundManager.On(stage)?.popUpMusic();
        BugReportView view = On(stage) ?? Create(stage, context);
        view.inputfield.Text = "";
        view.Node.SetActive(true);
        view.Node.PopIn(0.8f);
        return view;
    }

    public void hide()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(false);
    }

    /// <summary>The send button: writes the log, hides the panel and uploads the report; thanks the player when the service kept it.</summary>
    public void ok()
    {
        var lines = Stage!.Log.Recent.Select(entry => entry.Text);
        var form = new Dictionary<string, string>
        {
            ["appName"] = Context.Device.ProductName,
            ["versionCode"] = Context.AppVersion,
            ["versionName"] = Context.AppVersion,
            ["androidVersion"] = Context.Device.OperatingSystem,
            ["phoneModel"] = Context.Device.DeviceModel,
            ["user.id"] = (Context.Player.User?.id ?? 0).ToString(CultureInfo.InvariantCulture),
            ["message"] = inputfield.Text,
            ["token"] = Stage.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN),
        };
        string path = Path.Combine(Context.DataFolder, LogFileName);
        File.WriteAllLines(path, lines);
        Stage.Log.Info("filePath=" + path);
        hide();
        Stage stage = Stage;
        Context.Web()?.wsPost(Context.Web()!.Urls.STACKTRACE_URL, form, new Dictionary<string, string> { ["file"] = path }, reply =>
        {
            ApiBase? answer = WebJson.TryRead<ApiBase>(reply);
            MessageView.On(stage)?.show(answer?.status == true ? ReportTexts.Thanks : answer?.message ?? ReportTexts.NotSent, true);
        }, null, null);
    }

    private static BugReportView Create(Stage stage, ReportContext context)
    {
        (Node panel, Node card) = WalletContext.Modal(stage, NodeName, ReportTexts.Title, 820);
        var view = panel.AddBehaviour(new BugReportView { Context = context });
        SignInWidgets.Close(card).Clicked += view.hide;
        SignInWidgets.Text(card, "Hint", ReportTexts.Hint, 140, 110);
        view.inputfield = SignInWidgets.Input(card, "BugReportInput", ReportTexts.Placeholder, 280, ContentType.Standard, 2000);
        SignInWidgets.Button(card, "BugReportSendButton", ReportTexts.Send, "Green", 560).Clicked += view.ok;
        return view;
    }
}

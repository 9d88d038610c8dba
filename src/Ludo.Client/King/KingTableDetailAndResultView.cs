/*
 * Keeps the held table, the chosen picture and the three toggles in step from opening to sending.
 * KingTablesView calls setKingTableListItemModel and then show: the first chooses between form and
 * reports, and enabling clears the picture and later the toggles. submit checks the choice, writes
 * its status into the held model and posts the form; Progress then updates the loader, and
 * OnSubmitted or Failed hides it and closes the view. imagePath and fileNameText must change
 * together, since submit checks the label for a win but uploads the path.
 */
using System.Globalization;

using Ludo.Client.Lobby;
using Ludo.Client.Model;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Utilities;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.MatchRecords.KingTables;
using Ludo.Protocol.Web;

namespace Ludo.Client.King;

/// <summary>
/// One King table's room code and result: the code to copy into the outside Ludo app, and, until the player has
/// reported, the result form (win with a screenshot, loss, or cancel with an optional screenshot) sent to the web
/// service with its upload progress. Once the player reported, both sides' reports show instead.
/// </summary>
public sealed class KingTableDetailAndResultView : SingleInstance<KingTableDetailAndResultView>
{
    private const double TogglesOffAfter = 0.2;

    /// <summary>
    /// Set on the first enabling, so the toggle handlers are subscribed once and not again at each
    /// opening.
    /// </summary>
    private bool _started;

    public LobbyView Lobby { get; init; } = null!;

    /// <summary>The picture picker the verification screens use too.</summary>
    public IImagePicker Picker { get; init; } = null!;

    public Label codeText { get; init; } = null!;

    public Label codeHintText { get; init; } = null!;

    public Label resultInfoText { get; init; } = null!;

    public Label fileNameText { get; init; } = null!;

    public Node imagePickArea { get; init; } = null!;

    public Node resultArea { get; init; } = null!;

    public Toggle winToggle { get; init; } = null!;

    public Toggle lossToggle { get; init; } = null!;

    public Toggle cancelToggle { get; init; } = null!;

    /// <summary>The table shown.</summary>
    public KingTableListItemModel? model { get; private set; }

    /// <summary>The chosen proof picture's path, or null.</summary>
    public string? imagePath { get; private set; }

    public bool IsShowing => Node.ActiveSelf;

    private PlayerState Player => Lobby.Context.Player;

    /// <summary>
    /// The order counts: submit takes the first toggle that is on, so win comes before loss and
    /// loss before cancel.
    /// </summary>
    private IEnumerable<Toggle> Toggles => [winToggle, lossToggle, cancelToggle];

    public void show()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(true);
    }

    public void close()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SetActive(false);
    }

    /// <summary>Shows the table: the form while the player has not reported, both sides' reports once the player has.</summary>
    public void setKingTableListItemModel(KingTableListItemModel table)
    {
        ArgumentNullException.ThrowIfNull(table);
        model = table;
        // Also puts the hint back after an earlier copy changed it to the copied text.
        ShowCode();
        resultArea.SetActive(true);
        resultInfoText.Node.SetActive(false);
        // At most one side belongs to the player; the creator's side is tried first. Null means no
        // report from the player yet, so the form stays.
        History? own = Reported(table.cHistory) ?? Reported(table.jHistory);
        if (own is null)
        {
            return;
        }

        History? other = ReferenceEquals(own, table.cHistory) ? table.jHistory : table.cHistory;
        resultArea.SetActive(false);
        // An opponent without a history counts as Running. With own status Won and no other side,
        // the text pairs Running with Won.
        resultInfoText.Text = KingTexts.BothSet((other?.status ?? History.GameStatus.Running).ToString(), own.status.ToString());
        resultInfoText.Node.SetActive(true);
    }

    public void copyCode()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Reads the code from the model and not from the label, so the placeholder shown for a
        // missing code is never copied.
        if (Code is { Length: > 0 } code)
        {
            code.CopyToClipboard(Stage!.Clipboard);
            codeHintText.Text = KingTexts.Copied;
        }
    }

    public void pickImage()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Picker.Pick(KingTexts.PickTitle, path =>
        {
            // Path and label are set together; a failed pick leaves the earlier choice in place
            // and only shows a toast.
            imagePath = path;
            fileNameText.Text = path;
        }, problem => ToastView.show(Stage, problem, 2));
    }

    /// <summary>Reports the chosen result with its proof to the web service, showing the upload's progress.</summary>
    public void submit()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        if (model is not { } table || Toggles.FirstOrDefault(toggle => toggle.IsOn) is not { } chosen)
        {
            MessageView.On(Stage)?.show(KingTexts.SelectResult, true);
            return;
        }

        // Only a win is stopped for lack of a picture; a cancel goes on with or without one.
        if (chosen == winToggle && fileNameText.Text.Trim().Length == 0)
        {
            MessageView.On(Stage)?.show(KingTexts.SelectProof, true);
            return;
        }

        // Comes before the loader is shown, because returning here later would leave the loader up
        // with no reply to hide it.
        if (Lobby.Context.SignIn.Web() is not { } web)
        {
            return;
        }

        LoaderView.On(Stage)?.show(KingTexts.PleaseWait);
        // Drops a picture chosen before the player switched to loss, so it is not uploaded.
        if (chosen == lossToggle)
        {
            imagePath = null;
            fileNameText.Text = string.Empty;
        }

        (string result, History.GameStatus status) = chosen == winToggle ? ("Win", History.GameStatus.Won)
            : chosen == lossToggle ? ("Loss", History.GameStatus.Loss) : ("Cancel", History.GameStatus.Cancel);
        // Decides which history the report belongs to: cHistory for the table's creator, jHistory
        // for the player who joined.
        bool creator = table.cHistory?.user?.id == Player.User?.id;
        if ((creator ? table.cHistory : table.jHistory) is { } side)
        {
            // Changes the held object before any reply arrives, so Reported finds the result when
            // this same object is shown again.
            side.status = status;
        }

        // "id" is the history record's id, or 0 when that side is missing, while "ctid" is the
        // table's own id. The invariant culture keeps the digits the same on every device.
        var form = new Dictionary<string, string>
        {
            ["Result"] = result,
            ["id"] = ((creator ? table.cHistory?.id : table.jHistory?.id) ?? 0).ToString(CultureInfo.InvariantCulture),
            ["token"] = Stage!.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN),
            ["ctid"] = table.id.ToString(CultureInfo.InvariantCulture),
        };
        var files = imagePath is { } path ? new Dictionary<string, string> { ["imageFile"] = path } : null;
        web.wsPost(web.Urls.UPDATE_KING_LUDO_RESULT, form, files, OnSubmitted, Progress, Failed);
    }

    /// <summary>
    /// Runs at each opening, after the caller has set the model, so nothing picked for an earlier
    /// table carries over.
    /// </summary>
    protected override void OnEnabled()
    {
        base.OnEnabled();
        fileNameText.Text = string.Empty;
        imagePath = null;
        Node.Invoke("TogglesOff", TogglesOffAfter, SwitchTogglesOff);
        ShowCode();
        if (!_started)
        {
            _started = true;
            foreach (Toggle toggle in Toggles)
            {
                toggle.ValueChanged += _ => ShowPickers();
            }

            if (model is { } table)
            {
                setKingTableListItemModel(table);
            }
        }
    }

    protected override void OnDisabled()
    {
        // The pending switch-off from OnEnabled does the same work, so running both does no harm.
        SwitchTogglesOff();
        resultInfoText.Node.SetActive(false);
    }

    private string? Code => model?.cHistory?.kingRoom?.code;

    /// <summary>
    /// Returns the side only if it is the signed-in player's and no longer Running. The null test
    /// on the player matters because two missing ids would compare as equal.
    /// </summary>
    private History? Reported(History? side) =>
        side is { } history && history.user?.id == Player.User?.id && Player.User is not null && history.status != History.GameStatus.Running ? history : null;

    private void ShowCode()
    {
        bool hasCode = !string.IsNullOrEmpty(Code);
        codeText.Text = hasCode ? Code! : KingTexts.NoCode;
        codeHintText.Text = hasCode ? KingTexts.TapToCopy : KingTexts.WaitingForCode;
    }

    private void SwitchTogglesOff()
    {
        foreach (Toggle toggle in Toggles)
        {
            // Raises no ValueChanged, which is why ShowPickers is called by hand after the loop.
            toggle.SetIsOnWithoutNotify(false);
        }

        ShowPickers();
    }

    // A loss needs no proof; a win and a cancel take a screenshot.
    private void ShowPickers() => imagePickArea.SetActive(!lossToggle.IsOn);

    /// <summary>
    /// Takes a fraction of 1 and cuts off the decimals: 0.456 shows as 45%.
    /// </summary>
    private void Progress(float fraction) =>
        LoaderView.On(Stage)?.show(KingTexts.PleaseWait + " " + ((int)(fraction * 100)).ToString(CultureInfo.InvariantCulture) + "%");

    private void OnSubmitted(string body)
    {
        ApiBase? reply = WebJson.TryRead<ApiBase>(body);
        LoaderView.On(Stage)?.hide();
        // Only a readable reply with a false status shows the server's message, or empty text if
        // it has none. The view closes in either case.
        MessageView.On(Stage)?.show(reply is { status: false } ? reply.message ?? string.Empty : KingTexts.Updated, true);
        Node.SetActive(false);
    }

    private void Failed(string error)
    {
        LoaderView.On(Stage)?.hide();
        MessageView.On(Stage)?.show(error, true);
        Node.SetActive(false);
    }
}

/*
 * Plays one King table from posting to payout with two headless clients on one backend. Asha's run
 * owns the backend and Ravi's joins it, so what one does reaches the other only through the
 * servers. Each step waits for the state the next one needs, because list rows, balances and
 * messages arrive asynchronously. The King room is told by hand to pass on changes after a report,
 * and the final checks read the escrow and ledger directly. The helpers hold the repeated clicks
 * and the button test that most waits use.
 */
using Ludo.Client.King;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Data;
using Ludo.Data.Escrow;
using Ludo.Engine.UI;
using Ludo.GameServer.King;
using Ludo.Protocol.MatchRecords.KingTables;

using Microsoft.Extensions.DependencyInjection;

using SkiaSharp;

namespace Ludo.Client.Tests.King;

/// <summary>
/// Two players in one process on the real servers: one posts a King table, the other sees it and accepts it, the
/// creator gives the outside room's code, both read it on the table's detail and report the result with a picked
/// screenshot; the agreed result pays the winner and the table leaves both lists.
/// </summary>
public sealed class KingTableFlowTests : IDisposable
{
    private const string List = KingScreens.ListPanel;
    private const string Row = List + "/Card/KingTableList/Rows/KingTableRow";
    private const string Detail = KingScreens.DetailPanel;
    private const string Result = Detail + "/Card/ResultArea";
    private const string Amount = List + "/Card/KingAmountInputFrame/KingAmountInput";

    /// <summary>
    /// A temporary folder of its own for each test instance; the file itself is written only
    /// shortly before it is picked.
    /// </summary>
    private readonly string _screenshot = Path.Combine(Directory.CreateTempSubdirectory("king-proof-").FullName, "result.png");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_screenshot)!, recursive: true);

    [Fact]
    public async Task A_table_is_posted_accepted_given_its_code_reported_and_settled_through_the_screens()
    {
        await using var asha = await LobbyHarness.StartAsync();
        await using var ravi = LobbyHarness.Beside(asha.Backend);
        // Each player's balance before any stake, kept because a welcome bonus may raise it above
        // the 300 deposited; later balances are checked relative to it.
        var start = new Dictionary<LobbyHarness, decimal>();
        foreach (var (run, number, name) in new[] { (asha, "9123400091", "Asha Rao"), (ravi, "9123400092", "Ravi Kumar") })
        {
            await run.ConnectAsync();
            run.OpenLobby();
            await run.SignInAsync(number, name);
            await run.DepositAsync(300);
            // A new player may also hold a welcome bonus, which pays no King stake; the deposit does.
            await run.RunUntilAsync(() => run.Player.Wallet?.totalAmount >= 300m, name + "'s deposit");
            start[run] = run.Player.Wallet!.totalAmount;
            run.Host.Click("KingButton");
            // The list can be active while its loader still covers it, so both are checked; a
            // loader that was never created counts as not showing.
            await run.RunUntilAsync(() => run.Host.Find(List).ActiveSelf && LoaderView.On(run.Host.Stage)?.IsShowing != true, name + "'s King tables");
            Assert.Equal(Balance(start[run]), run.Text(List + "/Card/BalanceText"));
            Assert.True(run.Host.Find(List + "/Card/KingTableList/EmptyText").ActiveSelf);
        }

        // Stakes outside 100 to 10000 never leave the screen; 100 and 10000 themselves would.
        foreach (string refused in new[] { "99.5", "10000.01", "abc" })
        {
            Post(asha, refused);
            Assert.Equal("Please enter amount between 100 and 10000", asha.ShownMessage());
            await DismissAsync(asha);
        }

        Post(asha, "150");
        // The emptied field shows that the screen took the amount, unlike the refused ones.
        Assert.Empty(asha.Host.Find<InputField>(Amount).Text);
        // The same table offers a different button to each side: Delete to its creator, Play to
        // the other player.
        await asha.RunUntilAsync(() => Shown(asha, "Delete"), "Asha's own table with its Delete button");
        await ravi.RunUntilAsync(() => Shown(ravi, "Play"), "Asha's table in Ravi's list");
        Assert.Equal(("₹150", "Asha Rao"), (ravi.Text(Row + "/Me/EntryFees"), ravi.Text(Row + "/Me/P1/Name")));

        ravi.Host.Click(Row + "/Action/Play");
        await ravi.RunUntilAsync(() => Shown(ravi, "View"), "the accepted table in Ravi's list");
        await asha.RunUntilAsync(() => Shown(asha, "Start"), "the Start button of Asha's accepted table");
        // Both stakes are held once the table is accepted, so each balance falls by 150.
        await asha.RunUntilAsync(() => asha.Text(List + "/Card/BalanceText") == Balance(start[asha] - 150), "Asha's stake held");
        await ravi.RunUntilAsync(() => ravi.Text(List + "/Card/BalanceText") == Balance(start[ravi] - 150), "Ravi's stake held");

        asha.Host.Click(Row + "/Action/Start");
        Assert.True(asha.Host.Find(List + "/KingCodePopup").ActiveSelf);
        // Seven digits are refused on the screen, and the popup stays usable for the second try.
        asha.Host.Find<InputField>("KingCodeInput").Text = "1234567";
        asha.Host.Click("KingCodeOkButton");
        Assert.Equal("Plesae enter valid Code!", asha.ShownMessage());
        await DismissAsync(asha);
        // The spaces around the code must be gone when the detail shows it.
        asha.Host.Find<InputField>("KingCodeInput").Text = " 40512377 ";
        asha.Host.Click("KingCodeOkButton");
        await asha.RunUntilAsync(() => asha.Host.Find(Detail).ActiveSelf, "Asha's table detail after the code");
        Assert.Equal(("40512377", "(Tap on code to copy)"), (asha.Text(Detail + "/Card/CodeText"), asha.Text(Detail + "/Card/CodeHintText")));

        // Ravi's View button has shown since he accepted, so the button alone would not prove that
        // the code arrived; the status in his copy of the table must have changed as well.
        await ravi.RunUntilAsync(() => Shown(ravi, "View") && ravi.Host.Stage.Screens.Get<KingTablesView>()!.kingTableListItemModels[0].status
            == KingTableListItemModel.TableStatus.View, "the code in Ravi's copy");
        ravi.Host.Click(Row + "/Action/View");
        Assert.Equal("40512377", ravi.Text(Detail + "/Card/CodeText"));
        ravi.Host.Click(Detail + "/Card/CodeText");
        Assert.Equal(("(Copied)", "40512377"), (ravi.Text(Detail + "/Card/CodeHintText"), ravi.Host.Clipboard.GetText()));

        // Ravi lost; Asha won, which needs a screenshot.
        Report(ravi, "LossToggle");
        await ravi.RunUntilAsync(() => ravi.ShownMessage() == "Update SuccessFully", "Ravi's report taken");
        Assert.False(ravi.Host.Find(Detail).ActiveSelf);
        await DismissAsync(ravi);

        // Once the report is back in Ravi's copy, the table's detail shows both sides instead of the form.
        KingLobby room = asha.Backend.Services.GetRequiredService<KingLobby>();
        // Passes the change on at once, so the test need not wait for the room's own round.
        await room.PassOnChangesAsync(CancellationToken.None);
        await ravi.RunUntilAsync(() => ravi.Host.Stage.Screens.Get<KingTablesView>()!.kingTableListItemModels[0].jHistory!.status
            == History.GameStatus.Loss, "Ravi's report in his copy");
        ravi.Host.Click(Row + "/Action/View");
        Assert.Equal("Oppenent set Running\nYou set Loss", ravi.Text(Detail + "/Card/ResultInfoText"));
        Assert.False(ravi.Host.Find(Result).ActiveSelf);
        ravi.Host.Click(Detail + "/Card/CloseButton");

        asha.Host.Advance(0.5);
        // Submitting a win without a file must stop at the screen, leaving the toggle chosen for
        // the second submit.
        Report(asha, "WinToggle");
        Assert.Equal("Please Select Image or Video", asha.ShownMessage());
        await DismissAsync(asha);
        WriteScreenshot();
        asha.Host.Click(Result + "/ImagePickArea/KingPickImageButton");
        // The picker takes a typed path, so the file has to be on disk by now.
        asha.Host.Find<InputField>("PickerPathInput").Text = _screenshot;
        asha.Host.Click("PickerChooseButton");
        Assert.Equal(_screenshot, asha.Text(Result + "/ImagePickArea/FileNameText"));
        // Clicks submit directly instead of reporting again, since a second click on the toggle
        // could undo the choice.
        asha.Host.Click(Result + "/KingSubmitButton");
        await asha.RunUntilAsync(() => asha.ShownMessage() == "Update SuccessFully", "Asha's report taken");

        // The settlement happened in the web service; the King room passes it on at its next look.
        await room.PassOnChangesAsync(CancellationToken.None);
        await asha.RunUntilAsync(() => asha.Host.Find(List + "/Card/KingTableList/EmptyText").ActiveSelf, "the settled table gone from Asha's list");
        await ravi.RunUntilAsync(() => ravi.Host.Find(List + "/Card/KingTableList/EmptyText").ActiveSelf, "the settled table gone from Ravi's list");
        // The stakes make 300 and the house keeps 30, so 270 is paid: Asha ends 120 above her
        // start and Ravi 150 below his.
        await asha.RunUntilAsync(() => asha.Text(List + "/Card/BalanceText") == Balance(start[asha] - 150 + 270), "Asha's prize: both stakes less the house's tenth");
        Assert.Equal(Balance(start[ravi] - 150), ravi.Text(List + "/Card/BalanceText"));

        LudoData data = asha.Backend.Services.GetRequiredService<LudoData>();
        // Fails unless exactly one table was settled, which also supplies the escrow to look up.
        var table = (await data.King.InStateAsync(Ludo.Data.King.KingTableState.Settled)).Single();
        Assert.Equal(new EscrowPostings(1, 1, 0), await data.Escrow.PostingsAsync(table.EscrowId));
        Assert.True((await data.Ledger.TotalsAsync()).IsSound);
    }

    /// <summary>
    /// Closes the message and waits until it is gone, so that a later wait for the same text can't
    /// be met by the old one.
    /// </summary>
    private static async Task DismissAsync(LobbyHarness run)
    {
        run.Host.Stage.Screens.Get<MessageView>()!.hide();
        await run.RunUntilAsync(() => run.ShownMessage() is null, "the message closed");
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine; the space after the
    /// sign is part of the screen's text.
    /// </summary>
    private static string Balance(decimal rupees) => "₹ " + rupees.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static void Post(LobbyHarness run, string amount)
    {
        run.Host.Find<InputField>(Amount).Text = amount;
        run.Host.Click(List + "/Card/KingPostButton");
    }

    /// <summary>
    /// The count is tested first, so the row is looked up only when there is exactly one table; the
    /// row path can't tell several apart.
    /// </summary>
    private static bool Shown(LobbyHarness run, string button) =>
        run.Host.Stage.Screens.Get<KingTablesView>()!.kingTableListItemModels.Count == 1 && run.Host.Find(Row + "/Action/" + button).ActiveSelf;

    /// <summary>Chooses a result on the detail screen, after its toggles were switched off on opening, and submits.</summary>
    private static void Report(LobbyHarness run, string toggle)
    {
        // Gives the detail screen half a second of game time to finish resetting its toggles; a
        // choice made earlier would be switched off again.
        run.Host.Advance(0.5);
        run.Host.Click(Result + "/" + toggle);
        run.Host.Click(Result + "/KingSubmitButton");
    }

    /// <summary>
    /// Writes a plain one-colour PNG, a real image file for the upload to carry.
    /// </summary>
    private void WriteScreenshot()
    {
        using var bitmap = new SKBitmap(540, 960);
        bitmap.Erase(new SKColor(0x2e, 0x7d, 0x32));
        using var encoded = bitmap.Encode(SKEncodedImageFormat.Png, 90);
        File.WriteAllBytes(_screenshot, encoded.ToArray());
    }
}

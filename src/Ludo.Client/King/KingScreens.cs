/*
 * Lays out the King screens in code and wires them to their views, which hold the behaviour. Build
 * makes the list panel first and the detail panel second, then hands the detail to the list view
 * so it can open it. In each panel the widgets are created first, then the view that receives
 * them, and last the click handlers, since those are methods of the view. List rows are not built
 * here up front: the scroll list gets a factory and a binding method and calls them when it needs
 * rows.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Lobby;
using Ludo.Client.Platform;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.King;

/// <summary>
/// Builds the King screens into a lobby scene, under the shared dialogs: the table list with its posting form and the
/// room-code pop-up, and the table's detail with the room code and the result form.
/// </summary>
public static class KingScreens
{
    public const string ListPanel = "KingTablesPanel";
    public const string DetailPanel = "KingTableDetailPanel";
    /// <summary>
    /// Used as the scroll list's item extent, so the fixed positions inside Row must fit within
    /// this height.
    /// </summary>
    public const float RowHeight = 230;

    /// <summary>
    /// The shared card width; positions measured from the right edge are written as Width minus an
    /// offset.
    /// </summary>
    private const float Width = SignInWidgets.CardWidth;

    /// <summary>
    /// Call it with a lobby that is already on a stage, because both dialogs are created on that
    /// stage; otherwise it throws.
    /// </summary>
    public static void Build(LobbyView lobby)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        Stage stage = lobby.Stage ?? throw new InvalidOperationException("The lobby is not on a stage.");
        // The detail opens over the list, so it is built after it.
        KingTablesView list = AddList(stage, lobby);
        // Joins the two screens: the list view has no detail to open until this is set.
        list.detail = AddDetail(stage, lobby);
    }

    private static KingTablesView AddList(Stage stage, LobbyView lobby)
    {
        (Node panel, Node card) = WalletContext.Modal(stage, ListPanel, KingTexts.Title, 1760);
        Button close = SignInWidgets.Close(card);
        Label balance = UiKit.AddLabel(card, "BalanceText", "₹ 0", 44, UiColours.PlayerGreen, bold: true);
        SignInWidgets.At(balance.Node, 60, 130, Width - 120, 70);
        InputField amount = SignInWidgets.Input(card, "KingAmountInput", KingTexts.AmountPlaceholder, 220, ContentType.DecimalNumber, 8, Width - 420);
        // Starts 320 from the right edge and is 260 wide, so it ends 60 short of the edge, the
        // same margin the balance text keeps.
        Button post = SignInWidgets.Button(card, "KingPostButton", KingTexts.Post, "Green", 210, 260, Width - 320);

        // The list's frame is Width - 80 wide, and Row repeats that figure for its own
        // right-aligned parts; change both together.
        Node area = SignInWidgets.At(card.AddChild("KingTableList"), 40, 380, Width - 80, 1340);
        Label empty = UiKit.AddLabel(area, "EmptyText", KingTexts.Empty, 38, UiColours.InkSoft);
        SignInWidgets.At(empty.Node, 20, 40, Width - 120, 120);
        var list = area.AddChild("Rows").Stretch().AddBehaviour(new ScrollList { ItemExtent = RowHeight, Spacing = 16 });

        (Node popup, InputField code, Button ok, Button cancel) = AddCodePopup(panel);
        // The initialiser fills these members before AddBehaviour receives the view, so the view
        // is never attached to the panel without its widgets.
        var view = panel.AddBehaviour(new KingTablesView
        {
            Lobby = lobby,
            balanceText = balance,
            list = list,
            emptyText = empty,
            amountInput = amount,
            codePopup = popup,
            codeInput = code,
        });
        // Set only now because both delegates need the view, while the view itself needs the list.
        // CreateRow makes an empty row and BindRow puts a table's data into it.
        list.CreateRow = () => Row(view);
        list.BindRow = view.BindRow;
        close.Clicked += view.close;
        post.Clicked += view.createTable;
        ok.Clicked += view.codePoppupOkClick;
        cancel.Clicked += view.codePoppupCancelClick;
        return view;
    }

    /// <summary>A list row with the parts the row drawing names: "Me/…", "Action/…" and "Vs/…".</summary>
    private static Node Row(KingTablesView view)
    {
        // Must equal the width of the list area, since the action and opponent blocks are placed
        // back from this right edge.
        const float width = Width - 80;
        // Node names such as "Me", "Action" and "Vs" are part of the contract with the code that
        // draws the row, so renaming one here can break a lookup there.
        var row = new Node("KingTableRow");
        UiKit.AddImage(row, "Background", SpriteNames.RoundRect, UiColours.InkSoft.WithAlpha(0.12f)).Node.Stretch();
        Node me = row.AddChild("Me").Stretch();
        Node p1 = SignInWidgets.At(me.AddChild("P1"), 20, 20, 400, 190);
        Image p1Image = UiKit.AddImage(SignInWidgets.At(p1.AddChild("Profile"), 0, 0, 130, 130), "Image", LobbyTexts.DefaultAvatar);
        p1Image.Node.Stretch();
        Label p1Name = UiKit.AddLabel(p1, "Name", string.Empty, 34, UiColours.Ink, bold: true);
        SignInWidgets.At(p1Name.Node, 0, 136, 300, 50);
        Label entry = UiKit.AddLabel(me, "EntryFees", string.Empty, 48, UiColours.Ink, bold: true);
        SignInWidgets.At(entry.Node, 160, 20, 260, 70);
        Label prize = UiKit.AddLabel(me, "Prize", string.Empty, 30, UiColours.InkSoft);
        SignInWidgets.At(prize.Node, 160, 90, 260, 40);
        Node type = SignInWidgets.At(me.AddChild("Type"), 320, 136, 200, 50);
        UiKit.AddImage(type, "Image", SpriteNames.RoundRect, UiColours.PlayerBlue.WithAlpha(0.2f)).Node.Stretch();
        Label typeText = UiKit.AddLabel(type, "Text", string.Empty, 28, UiColours.PlayerBlue, bold: true);
        typeText.Node.Stretch();
        Image meP2 = UiKit.AddImage(SignInWidgets.At(me.AddChild("P2"), 440, 40, 110, 110), "Image", LobbyTexts.DefaultAvatar);
        meP2.Node.Stretch();

        // 230 wide and placed 250 from the right edge, which leaves a margin of 20.
        Node action = SignInWidgets.At(row.AddChild("Action"), width - 250, 45, 230, 130);
        // Each button is stretched over the whole action area, so the four lie on top of one
        // another and only one should be visible at a time.
        Node Add(string name, string caption, string colour)
        {
            Button button = UiKit.AddButton(action, name, caption, colour, new Vector2(230, 130), 44);
            button.Node.Stretch();
            return button.Node;
        }

        Node delete = Add("Delete", "Delete", "Red");
        Node start = Add("Start", "Start", "Green");
        Node play = Add("Play", "Play", "Green");
        Node viewButton = Add("View", "View", "Blue");

        // Ends at the same right margin as the action area (340 wide, 360 from the edge) and
        // overlaps it, so showing both at once would draw one over the other.
        Node vs = SignInWidgets.At(row.AddChild("Vs"), width - 360, 20, 340, 190);
        Label status = UiKit.AddLabel(vs, "StatusText", string.Empty, 30, UiColours.InkSoft);
        SignInWidgets.At(status.Node, 0, 0, 340, 40);
        // The offset of 115 centres the 110-wide picture in the 340-wide block: (340 - 110) / 2.
        Image vsImage = UiKit.AddImage(SignInWidgets.At(vs.AddChild("P2"), 115, 44, 110, 110), "Image", LobbyTexts.DefaultAvatar);
        vsImage.Node.Stretch();
        Label name2 = UiKit.AddLabel(vs, "UserName2", string.Empty, 30, UiColours.Ink, bold: true);
        SignInWidgets.At(name2.Node, 0, 154, 340, 40);

        // Collects the parts of this row, so that binding a table can set them directly; it also
        // identifies the row to the click handler.
        KingTableRow binding = row.AddBehaviour(new KingTableRow
        {
            entryFees = entry,
            prize = prize,
            p1Name = p1Name,
            p1Image = p1Image,
            p2Image = meP2,
            typeText = typeText,
            deleteButton = delete,
            startButton = start,
            playButton = play,
            viewButton = viewButton,
            vs = vs,
            statusText = status,
            userName2 = name2,
            vsP2Image = vsImage,
        });
        // The handlers are attached once, when the row is made, and not at each binding, which
        // would add another handler every time. All four buttons pass the row's binding rather
        // than a table, so rowClick has to work out from the binding which table and action are
        // meant.
        foreach (Node button in new[] { delete, start, play, viewButton })
        {
            button.GetBehaviour<Button>()!.Clicked += () => view.rowClick(binding);
        }

        return row;
    }

    /// <summary>
    /// Builds the room-code pop-up as a child of the list panel, added after the panel's card so
    /// that it lies over it. It returns the parts because the view that handles OK and Cancel does
    /// not exist yet.
    /// </summary>
    private static (Node Popup, InputField Code, Button Ok, Button Cancel) AddCodePopup(Node panel)
    {
        Node popup = panel.AddChild("KingCodePopup").Stretch();
        UiKit.AddBackdrop(popup);
        Image card = UiKit.AddImage(popup, "Card", SpriteNames.DialogPanel);
        // Makes the card take pointer presses itself, so they do not reach what lies beneath it.
        card.BlocksPointer = true;
        card.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(Width, 700));
        Label title = UiKit.AddLabel(card.Node, "Title", KingTexts.CodePopupTitle, 56, UiColours.Ink, bold: true);
        SignInWidgets.At(title.Node, 40, 36, Width - 80, 80);
        SignInWidgets.Text(card.Node, "Hint", KingTexts.CodePopupHint, 140, 120);
        InputField code = SignInWidgets.Input(card.Node, "KingCodeInput", KingTexts.CodePlaceholder, 290, ContentType.Standard, 12);
        // OK runs from 60 to 440 and Cancel from Width - 440 to Width - 60, so the pair keeps
        // equal margins on both sides.
        Button ok = SignInWidgets.Button(card.Node, "KingCodeOkButton", "OK", "Green", 500, 380, 60);
        Button cancel = SignInWidgets.Button(card.Node, "KingCodeCancelButton", "Cancel", "Red", 500, 380, Width - 440);
        // Built hidden; the view is handed this node as codePopup and shows it when a code is to
        // be entered.
        popup.SetActive(false);
        return (popup, code, ok, cancel);
    }

    /// <summary>
    /// Builds the detail dialog: the room code at the top, and below it either the result form or a
    /// text about the result.
    /// </summary>
    private static KingTableDetailAndResultView AddDetail(Stage stage, LobbyView lobby)
    {
        (Node panel, Node card) = WalletContext.Modal(stage, DetailPanel, KingTexts.DetailTitle, 1500);
        Button close = SignInWidgets.Close(card);
        Label code = UiKit.AddLabel(card, "CodeText", KingTexts.NoCode, 96, UiColours.Ink, bold: true);
        SignInWidgets.At(code.Node, 60, 140, Width - 120, 130);
        // Puts a button on the label's own node, so pressing the code itself triggers copyCode.
        Button copy = code.Node.AddBehaviour(new Button());
        Label hint = SignInWidgets.Text(card, "CodeHintText", KingTexts.WaitingForCode, 270, 60, 34);
        Label info = SignInWidgets.Text(card, "ResultInfoText", string.Empty, 380, 160, 44, UiColours.Ink);
        // Starts hidden because it occupies the same part of the card as the result form: the text
        // begins at 380, the form at 360.
        info.Node.SetActive(false);

        // One parent for the whole form, so a single switch hides or shows it. Positions inside
        // are relative to it: the submit button at 900 sits at 360 + 900 = 1260 on the card.
        Node result = SignInWidgets.At(card.AddChild("ResultArea"), 0, 360, Width, 1120);
        SignInWidgets.Text(result, "ResultHint", KingTexts.ResultHint, 0, 110, 34);
        Node choices = result.AddChild("ResultToggles");
        // The group allows at most one choice and, with AllowSwitchOff, also none, so submit must
        // cope with no toggle being on.
        ToggleGroup group = choices.AddBehaviour(new ToggleGroup { AllowSwitchOff = true });
        Toggle Choice(string name, string caption, float y)
        {
            // The toggle is a child of the result area, not of the group's node; setting Group is
            // what ties it to the other two.
            Toggle toggle = SignInWidgets.CheckBox(result, name, caption, y, on: false);
            toggle.Group = group;
            return toggle;
        }

        Toggle win = Choice("WinToggle", "I won", 130);
        Toggle loss = Choice("LossToggle", "I lost", 230);
        Toggle cancel = Choice("CancelToggle", "The match was cancelled", 330);

        // A separate node for the proof button and file name, so the view can show or hide both
        // together.
        Node picker = SignInWidgets.At(result.AddChild("ImagePickArea"), 0, 450, Width, 330);
        Button pick = SignInWidgets.Button(picker, "KingPickImageButton", KingTexts.PickProof, "Blue", 0);
        Label file = SignInWidgets.Text(picker, "FileNameText", string.Empty, 150, 140, 30);
        Button submit = SignInWidgets.Button(result, "KingSubmitButton", KingTexts.Submit, "Green", 900);

        // As with the list view, the members are set before the view is attached; the handlers
        // follow because they are its methods.
        var view = panel.AddBehaviour(new KingTableDetailAndResultView
        {
            Lobby = lobby,
            Picker = new DesktopImagePicker(stage),
            codeText = code,
            codeHintText = hint,
            resultInfoText = info,
            fileNameText = file,
            imagePickArea = picker,
            resultArea = result,
            winToggle = win,
            lossToggle = loss,
            cancelToggle = cancel,
        });
        close.Clicked += view.close;
        copy.Clicked += view.copyCode;
        pick.Clicked += view.pickImage;
        submit.Clicked += view.submit;
        return view;
    }
}

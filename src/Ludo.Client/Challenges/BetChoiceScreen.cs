/*
 * Lays out the whole challenge card in one pass and hands the finished widgets to a
 * BetChoicePanel, which holds the behaviour. Build places the nodes at fixed offsets, adds the
 * panel with references to them, and only then connects the clicks, because the handlers are
 * methods of that panel. Nothing is kept here between calls: each call makes a fresh set of nodes
 * under the layer it is given. The strings of BetChoiceTexts do double duty as captions and as
 * node names or tab keys, so changing one can change more than the wording.
 */
using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Lobby;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Client.Challenges;

/// <summary>
/// Builds the challenge screen into a lobby scene: the balance and open-table figures, the posting part (amount,
/// quick amounts, kind), the two tabs and the list.
/// </summary>
internal static class BetChoiceScreen
{
    private const float Width = SignInWidgets.CardWidth;
    private const float ListTop = 960;
    /// <summary>
    /// With ListTop this ends the list at 1760, just inside the 1800 passed to Modal. A taller list
    /// needs a taller card.
    /// </summary>
    private const float ListHeight = 800;

    public static BetChoicePanel Build(LobbyView lobby, Node layer)
    {
        (Node panel, Node card) = SignInWidgets.Modal(layer, BetChoicePanel.NodeName, BetChoiceTexts.Title, 1800);
        Button close = SignInWidgets.Close(card);
        Button info = UiKit.AddIconButton(card, "BetChoiceInfoButton", SpriteNames.InfoIcon, "Blue", 96);
        SignInWidgets.At(info.Node, Width - 240, 24, 96, 96);

        Label balance = Figure(card, "BalanceText", SpriteNames.WalletIcon, 40);
        Label openTables = Figure(card, "OpenTablesText", SpriteNames.TrophyIcon, Width / 2);
        // Figure gives the label the rest of its row. Here it is cut to 110, so that it ends at
        // 100 + 110 = 210, where the caption starts.
        openTables.Node.Size = new Vector2(110, 90);
        // The parent exists because Figure nests the label in a place node of its own, so the
        // caption shares the row's coordinates.
        Label caption = UiKit.AddLabel(openTables.Node.Parent!, "Caption", BetChoiceTexts.OpenTablesCaption, 32, UiColours.InkSoft);
        caption.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(caption.Node, 210, 0, 200, 90);
        Button history = SignInWidgets.Link(card, "TransactionHistoryButton", "Transactions", 40, 230, 300);
        Button king = SignInWidgets.Link(card, "KingTablesButton", BetChoiceTexts.KingTables, Width - 340, 230, 300);
        king.Node.Require<Label>().HorizontalAlign = HorizontalAlign.Right;

        // The posting part spans 300 to 800, ending just above the tabs at 810. Its widgets are
        // children of one node, so they can be shown or hidden together.
        Node create = SignInWidgets.At(card.AddChild("CreateView"), 0, 300, Width, 500);
        InputField amount = SignInWidgets.Input(create, "AmountInput", BetChoiceTexts.AmountPlaceholder, 0, ContentType.DecimalNumber, 8);
        const float gap = 24;
        // The buttons and the gaps between them fill the width less a margin of 60 on each side.
        // With four amounts there are three gaps: a width of 1000 would give (1000 - 120 - 72) / 4
        // = 202 for each button.
        float quickWidth = (Width - 120 - (gap * (BetChoiceTexts.QuickAmounts.Count - 1))) / BetChoiceTexts.QuickAmounts.Count;
        var quick = new List<Button>();
        for (int i = 0; i < BetChoiceTexts.QuickAmounts.Count; i++)
        {
            // The node is named by the bare amount, such as "10", while the caption carries the
            // currency sign. The click handler below passes on the name, so it has to stay free of
            // the sign.
            Button button = SignInWidgets.Button(create, BetChoiceTexts.QuickAmounts[i], "₹" + BetChoiceTexts.QuickAmounts[i], "Gold", 130, quickWidth, 60 + (i * (quickWidth + gap)));
            quick.Add(button);
        }

        ToggleGroup kinds = new();
        Node kindRow = SignInWidgets.At(create.AddChild("GameSubTypes"), 60, 275, Width - 120, 80);
        for (int i = 0; i < BetChoiceTexts.Kinds.Count; i++)
        {
            Toggle toggle = KindToggle(kindRow, kinds, BetChoiceTexts.Kinds[i].Toggle, i);
            // The first kind starts selected. Setting it without notifying keeps this first state
            // from being taken for a player's choice.
            toggle.SetIsOnWithoutNotify(i == 0);
        }

        kindRow.AddBehaviour(kinds);
        Button post = SignInWidgets.Button(create, "CreateBattleButton", BetChoiceTexts.Create, "Green", 370);
        // A child of the card and not of the posting part, though it sits at the same height, so
        // hiding that part does not hide this button.
        Button again = SignInWidgets.Button(card, "NewBattleButton", BetChoiceTexts.NewBattle, "Purple", 300);

        var tabs = new Dictionary<string, Engine.UI.Image>();
        Button upcoming = SignInWidgets.Button(card, "UpcomingTab", BetChoiceTexts.Upcoming, "Blue", ListTop - 150, 400, 60);
        Button running = SignInWidgets.Button(card, "RunningTab", BetChoiceTexts.Running, "Blue", ListTop - 150, 400, Width - 460);
        // The keys are the same constants the tab clicks pass to selectTab below, so both places
        // must change together.
        tabs[BetChoiceTexts.Upcoming] = upcoming.Node.Require<Engine.UI.Image>();
        tabs[BetChoiceTexts.Running] = running.Node.Require<Engine.UI.Image>();

        Node listNode = SignInWidgets.At(card.AddChild("BetChoiceList"), 40, ListTop, Width - 80, ListHeight);
        // ItemExtent has to match the height of the rows that CreateRow makes, as the list spaces
        // them by it. Rows are created under the list's own node.
        var list = listNode.AddBehaviour(new ScrollList { ItemExtent = BetChoiceRow.Height, Spacing = 16, CreateRow = () => BetChoiceRow.Create(listNode) });
        Label empty = SignInWidgets.Text(card, "BetChoiceEmptyText", BetChoiceTexts.Empty, ListTop + 80, 80, 38);

        var view = panel.AddBehaviour(new BetChoicePanel
        {
            Lobby = lobby,
            balanceText = balance,
            openTablesText = openTables,
            amountInput = amount,
            createView = create,
            newBattleButton = again.Node,
            gameSubTypeSelected = kinds,
            tabs = tabs,
            list = list,
            emptyText = empty,
        });
        close.Clicked += view.close;
        info.Clicked += view.infoOpen;
        history.Clicked += view.transactionHistory;
        king.Clicked += view.zevoDizaOpen;
        foreach (Button button in quick)
        {
            // The loop variable is new on each turn, so every handler keeps its own button.
            button.Clicked += () => view.predefineClick(button.Node.Name);
        }

        post.Clicked += view.createTable;
        again.Clicked += view.newBattle;
        upcoming.Clicked += () => view.selectTab(BetChoiceTexts.Upcoming);
        running.Clicked += () => view.selectTab(BetChoiceTexts.Running);
        return view;
    }

    /// <summary>A figure with its icon: the label shows the number.</summary>
    private static Label Figure(Node card, string name, string icon, float x)
    {
        // The row takes half the card less 80, so two figures fit side by side. The label starts
        // at 100, after the 80 wide icon, and its width is the row's less that 100.
        Node place = SignInWidgets.At(card.AddChild(name + "Figure"), x, 140, (Width / 2) - 80, 90);
        Engine.UI.Image picture = UiKit.AddImage(place, "Icon", icon, UiColours.Gold);
        picture.PreserveAspect = true;
        SignInWidgets.At(picture.Node, 0, 5, 80, 80);
        Label label = UiKit.AddLabel(place, name, string.Empty, 48, UiColours.Ink, bold: true);
        label.HorizontalAlign = HorizontalAlign.Left;
        SignInWidgets.At(label.Node, 100, 0, (Width / 2) - 180, 90);
        return label;
    }

    private static Toggle KindToggle(Node row, ToggleGroup group, string name, int index)
    {
        // The 40 stands for the two gaps of 20 between three toggles. Adding or removing a kind
        // means changing it as well, to 20 times one less than the number of kinds.
        float width = (Width - 120 - 40) / BetChoiceTexts.Kinds.Count;
        Engine.UI.Image face = UiKit.AddImage(row, name, SpriteNames.Pill, UiColours.InkSoft.WithAlpha(0.25f));
        SignInWidgets.At(face.Node, index * (width + 20), 0, width, 80);
        Engine.UI.Image on = UiKit.AddImage(face.Node, "On", SpriteNames.Pill, UiColours.PlayerBlue);
        on.Node.Stretch();
        Label caption = UiKit.AddLabel(face.Node, "Text", name, 36, Engine.Colour.White, bold: true);
        caption.Node.Stretch();
        return face.Node.AddBehaviour(new Toggle { Checkmark = on.Node, Group = group });
    }
}

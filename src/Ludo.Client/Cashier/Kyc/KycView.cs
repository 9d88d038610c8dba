using System.Numerics;

using Ludo.Client.Account.SignIn;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Client.Ui.Widgets;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Cashier.Kyc;

/// <summary>
/// The verification screen: four tabs, each a panel that shows what the service holds and sends
/// corrections: the PAN card ("Pancard"), the UPI address ("Upi"), the bank account ("Bank") and the
/// mobile number ("Verification"). Each panel fetches its record again every time it shows.
/// </summary>
public sealed class KycView : CashierScreen<KycView>
{
    public const string NodeName = "KycPanel";
    public const string Pancard = "Pancard";
    public const string Upi = "Upi";
    public const string Bank = "Bank";
    public const string Verification = "Verification";

    private static readonly (string Name, string Caption)[] TabCaptions =
        [(Pancard, "PAN Card"), (Upi, "UPI"), (Bank, "Bank"), (Verification, "Mobile")];

    private TabView _tabs = null!;
    private readonly Dictionary<string, Node> _panels = [];

    public PancardPanel pancardPanel { get; private set; } = null!;

    public UpiPanel upiPanel { get; private set; } = null!;

    public BankPanel bankPanel { get; private set; } = null!;

    public VerificationPanel verificationPanel { get; private set; } = null!;

    /// <summary>The tab shown last; the screen opens on it when no tab is asked for.</summary>
    public string selectedTab { get; private set; } = Pancard;

    /// <summary>
    /// Opens the screen on <paramref name="tabName"/> ("Pancard", "Upi", "Bank", "Verification"; null: the
    /// tab shown last) for the signed-in player; a guest gets the sign-in panel instead.
    /// </summary>
    public static KycView? show(WalletContext context, string? tabName)
    {
        if (Reach(context, Create) is not { } view)
        {
            return null;
        }

        // Chosen before the screen shows, so the panel fetches its record once.
        view.open(tabName ?? view.selectedTab);
        view.Node.SetActive(true);
        return view;
    }

    /// <summary>Hides every panel and the screen.</summary>
    public void hide()
    {
        foreach (Node panel in _panels.Values)
        {
            panel.SetActive(false);
        }

        close();
    }

    /// <summary>Shows the panel named by <paramref name="tabName"/>; an unknown name shows the bank panel.</summary>
    public void open(string tabName)
    {
        selectedTab = _panels.ContainsKey(tabName ?? string.Empty) ? tabName! : Bank;
        _tabs.tabOpenByName(selectedTab + "Tab");
    }

    private static KycView Create(WalletContext context)
    {
        (Node panel, Node card) = context.Modal(NodeName, KycTexts.Title, 1760);
        card.Place(new Vector2(0.5f, 0.5f), new Vector2(SignInWidgets.CardWidth, 1760));
        KycView view = panel.AddBehaviour(new KycView { Context = context });
        SignInWidgets.Close(card).Clicked += view.hide;
        view.pancardPanel = PancardPanel.Create(card, context);
        view.upiPanel = UpiPanel.Create(card, context);
        view.bankPanel = BankPanel.Create(card, context);
        view.verificationPanel = VerificationPanel.Create(card, context);
        view._panels[Pancard] = view.pancardPanel.Node;
        view._panels[Upi] = view.upiPanel.Node;
        view._panels[Bank] = view.bankPanel.Node;
        view._panels[Verification] = view.verificationPanel.Node;

        Node bar = SignInWidgets.At(card.AddChild("KycTabs"), 40, 150, SignInWidgets.CardWidth - 80, 120);
        float width = (SignInWidgets.CardWidth - 80) / TabCaptions.Length;
        for (int i = 0; i < TabCaptions.Length; i++)
        {
            (string name, string caption) = TabCaptions[i];
            Button tab = UiKit.AddButton(bar, name + "Tab", caption, "Purple", new Vector2(width - 10, 110), 40);
            SignInWidgets.At(tab.Node, i * width, 0, width - 10, 110);
            // "PAN Card" is wider than a quarter of the bar at the buttons' size: the captions shrink to fit their face.
            Label text = UiKit.Caption(tab);
            text.BestFit = true;
            text.MinFontSize = 28;
            text.Node.Stretch(16, 0, 16, 110 * 0.08f);
            tab.Node.AddBehaviour(new Tab { panel = view._panels[name] });
        }

        view._tabs = bar.AddBehaviour(new TabView
        {
            tabParent = bar,
            selectedSprite = SpriteNames.Button("Gold"),
            unselectedSprite = SpriteNames.Button("Purple"),
        });
        view._tabs.OnTabClickEvent += tab => view.selectedTab = tab.Node.Name[..^"Tab".Length];
        return view;
    }
}

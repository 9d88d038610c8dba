/*
 * Builds the home screen's widgets in three steps, called by LobbyScene.Build: the header, the
 * kind cards, then the bottom bar. Widgets that change later are stored in the LobbyView's
 * properties, which its OnStart uses without null checks, so the three steps must be done before
 * the lobby starts. Cards and tabs are read from the registry in layout order, header buttons by
 * name. The registry is read only during the build, so an entry registered later shows on the next
 * lobby built.
 */
using System.Numerics;

using Ludo.Client.Lobby.Features;
using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Client.Lobby;

/// <summary>
/// The home screen's layout: the player header, the game-kind cards and the bottom bar. The cards, the
/// tabs and the header's own buttons take their actions from the lobby registry.
/// </summary>
internal static class LobbyHome
{
    private const float KindsTop = 500f;
    /// <summary>
    /// The cards' band ends 10 units above the "Open tables" button, which sits at 1600.
    /// </summary>
    private const float KindsBottom = 1590f;
    /// <summary>
    /// The largest row distance; AddKinds narrows it when the rows would not fit the band.
    /// </summary>
    private const float KindPitch = 280f;
    private const float KindLeft = 40f;
    private const float KindRight = 550f;
    private const float TabPitch = 210f;
    /// <summary>
    /// The 1080-wide bar less a margin of 20 on both sides; the first tab starts at 20.
    /// </summary>
    private const float BarWidth = 1040f;

    public static void AddHeader(Node home, LobbyView lobby, LobbyRegistry features)
    {
        Image header = UiKit.AddImage(home, "Header", SpriteNames.HeaderPanel);
        LobbyWidgets.At(header.Node, 0, 0, 1080, 250);
        Node h = header.Node;
        Image frame = UiKit.AddImage(h, "ProfileButton", SpriteNames.Circle, UiColours.Gold);
        LobbyWidgets.At(frame.Node, 30, 40, 170, 170);
        lobby.profilePicture = UiKit.AddImage(frame.Node, "ProfilePicture", LobbyTexts.DefaultAvatar);
        lobby.profilePicture.PreserveAspect = true;
        lobby.profilePicture.Node.Stretch(8, 8, 8, 8);
        // The picture's frame itself becomes the button. An entry of this name counts only if its
        // place is Slot; a card or tab named the same leaves the coming-soon toast here.
        frame.Node.AddBehaviour(new Button()).Clicked += SlotAction(lobby, features, "ProfileButton");

        lobby.fullNameText = UiKit.AddLabel(h, "FullNameText", LobbyTexts.Loading, 48, Colour.White, bold: true);
        lobby.fullNameText.HorizontalAlign = HorizontalAlign.Left;
        lobby.fullNameText.Wrap = false;
        lobby.fullNameText.BestFit = true;
        LobbyWidgets.At(lobby.fullNameText.Node, 225, 50, 420, 70);
        // Starts red, the colour for a lost link, until OnStart reads the real state.
        lobby.onlineIndicator = UiKit.AddImage(h, "OnlineIndicator", SpriteNames.Circle, LobbyView.Red);
        LobbyWidgets.At(lobby.onlineIndicator.Node, 228, 140, 36, 36);
        Label status = UiKit.AddLabel(h, "LinkText", "Game server", 30, Colour.White.WithAlpha(0.8f));
        status.HorizontalAlign = HorizontalAlign.Left;
        LobbyWidgets.At(status.Node, 276, 130, 300, 56);

        Image wallet = UiKit.AddImage(h, "WalletPill", SpriteNames.Pill, UiColours.Night.WithAlpha(0.7f));
        LobbyWidgets.At(wallet.Node, 640, 60, 300, 100);
        Image coin = UiKit.AddImage(wallet.Node, "ChipsIcon", SpriteNames.CoinIcon);
        coin.PreserveAspect = true;
        LobbyWidgets.At(coin.Node, 10, 10, 80, 80);
        // Stays on screen when a known player's wallet has not arrived yet, because OnStart then
        // leaves this text alone.
        lobby.chipsText = UiKit.AddLabel(wallet.Node, "ChipsText", "₹0", 44, UiColours.Gold, bold: true);
        lobby.chipsText.Wrap = false;
        lobby.chipsText.BestFit = true;
        LobbyWidgets.At(lobby.chipsText.Node, 95, 10, 150, 80);
        Button add = UiKit.AddIconButton(wallet.Node, "AddCashButton", "Icon/Plus", "Green", 70);
        LobbyWidgets.At(add.Node, 225, 15, 70, 70);
        add.Clicked += SlotAction(lobby, features, "AddCashButton");

        lobby.logOutButton = UiKit.AddIconButton(h, "LogOutButton", "Icon/Lock", "Red", 100);
        LobbyWidgets.At(lobby.logOutButton.Node, 955, 60, 100, 100);
        lobby.logOutButton.Clicked += lobby.logOutClick;
        // Hidden for a guest; ShowPlayer and a successful login or registration bring it out, and
        // ShowGuest hides it again.
        lobby.logOutButton.Node.SetActive(false);
    }

    public static void AddKinds(Node home, LobbyView lobby, LobbyRegistry features)
    {
        Label logo = UiKit.AddLabel(home, "Logo", "Ludo", 120, UiColours.Gold, bold: true);
        LobbyWidgets.At(logo.Node, 40, 270, 1000, 150);
        Label line = UiKit.AddLabel(home, "Tagline", "Real players. Real prizes.", 40, Colour.White.WithAlpha(0.85f));
        LobbyWidgets.At(line.Node, 40, 410, 1000, 60);

        IReadOnlyList<LobbyEntry> kinds = features.In(LobbyPlace.Kind);
        // Rounds up, so an odd last card gets a row of its own: 7 cards make 4 rows.
        int rows = (kinds.Count + 1) / 2;
        // Rows keep 280 units while they fit the 1090-unit band and are squeezed beyond that: 3
        // rows stay at 280, 4 rows get 272.5.
        float pitch = rows == 0 ? KindPitch : Math.Min(KindPitch, (KindsBottom - KindsTop) / rows);
        for (int i = 0; i < kinds.Count; i++)
        {
            // A local per turn, because the click handler runs later; capturing the loop's i
            // instead would give it the value after the last turn, past the list's end.
            LobbyEntry kind = kinds[i];
            float x = i % 2 == 0 ? KindLeft : KindRight;
            // Integer division comes first and picks the row: with 8 cards, card 3 is in row 1, at
            // 500 + 272.5 = 772.5.
            LobbyWidgets.KindCard(home, kind.Name, kind.Title, kind.Caption, kind.Colour, kind.Icon, x, KindsTop + (i / 2 * pitch))
                .Clicked += () => kind.Click(lobby);
        }

        Button open = UiKit.AddButton(home, "OpenTableButton", "Open tables", "Grey", new Vector2(400, 90), 38);
        LobbyWidgets.At(open.Node, 340, 1600, 400, 90);
        open.Clicked += SlotAction(lobby, features, "OpenTableButton");
        // Kept so that OnStart can show the button only for a session whose master flag is set.
        lobby.openTableButton = open.Node;
    }

    public static void AddBottomBar(Node home, LobbyView lobby, LobbyRegistry features)
    {
        Image bar = UiKit.AddImage(home, "BottomBar", SpriteNames.DarkPanel);
        LobbyWidgets.At(bar.Node, 0, 1720, 1080, 200);
        IReadOnlyList<LobbyEntry> tabs = features.In(LobbyPlace.Tab);
        // The same squeeze as for the cards: 4 tabs keep 210 units, 5 tabs get 1040 / 5 = 208.
        float pitch = tabs.Count == 0 ? TabPitch : Math.Min(TabPitch, BarWidth / tabs.Count);
        for (int i = 0; i < tabs.Count; i++)
        {
            LobbyEntry tab = tabs[i];
            LobbyWidgets.BarButton(bar.Node, tab.Name, tab.Title, tab.Icon, 20 + (i * pitch)).Clicked += () => tab.Click(lobby);
        }

        // Empty until OnStart writes the version, for example "v1.5".
        lobby.versionText = UiKit.AddLabel(home, "VersionText", string.Empty, 26, Colour.White.WithAlpha(0.6f));
        lobby.versionText.HorizontalAlign = HorizontalAlign.Left;
        LobbyWidgets.At(lobby.versionText.Node, 30, 1680, 300, 40);
    }

    // A header button without a registered action says that its screen comes later.
    private static Action SlotAction(LobbyView lobby, LobbyRegistry features, string name) =>
        features.Find(name) is { Place: LobbyPlace.Slot } slot ? () => slot.Click(lobby) : lobby.comingSoonClick;
}

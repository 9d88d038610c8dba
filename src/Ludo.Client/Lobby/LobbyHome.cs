using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

namespace Ludo.Client.Lobby;

/// <summary>The home screen's layout: the player header, the game-kind cards and the bottom bar.</summary>
internal static class LobbyHome
{
    public static void AddHeader(Node home, LobbyView lobby)
    {
        Image header = UiKit.AddImage(home, "Header", SpriteNames.HeaderPanel);
        LobbyWidgets.At(header.Node, 0, 0, 1080, 250);
        Node h = header.Node;
        Image frame = UiKit.AddImage(h, "ProfileButton", SpriteNames.Circle, UiColours.Gold);
        LobbyWidgets.At(frame.Node, 30, 40, 170, 170);
        lobby.profilePicture = UiKit.AddImage(frame.Node, "ProfilePicture", LobbyTexts.DefaultAvatar);
        lobby.profilePicture.PreserveAspect = true;
        lobby.profilePicture.Node.Stretch(8, 8, 8, 8);
        frame.Node.AddBehaviour(new Button()).Clicked += lobby.signedInComingSoonClick;

        lobby.fullNameText = UiKit.AddLabel(h, "FullNameText", LobbyTexts.Loading, 48, Colour.White, bold: true);
        lobby.fullNameText.HorizontalAlign = HorizontalAlign.Left;
        lobby.fullNameText.Wrap = false;
        lobby.fullNameText.BestFit = true;
        LobbyWidgets.At(lobby.fullNameText.Node, 225, 50, 420, 70);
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
        lobby.chipsText = UiKit.AddLabel(wallet.Node, "ChipsText", "₹0", 44, UiColours.Gold, bold: true);
        lobby.chipsText.Wrap = false;
        lobby.chipsText.BestFit = true;
        LobbyWidgets.At(lobby.chipsText.Node, 95, 10, 150, 80);
        Button add = UiKit.AddIconButton(wallet.Node, "AddCashButton", "Icon/Plus", "Green", 70);
        LobbyWidgets.At(add.Node, 225, 15, 70, 70);
        add.Clicked += lobby.signedInComingSoonClick;

        lobby.logOutButton = UiKit.AddIconButton(h, "LogOutButton", "Icon/Lock", "Red", 100);
        LobbyWidgets.At(lobby.logOutButton.Node, 955, 60, 100, 100);
        lobby.logOutButton.Clicked += lobby.logOutClick;
        lobby.logOutButton.Node.SetActive(false);
    }

    public static void AddKinds(Node home, LobbyView lobby)
    {
        Label logo = UiKit.AddLabel(home, "Logo", "Ludo", 120, UiColours.Gold, bold: true);
        LobbyWidgets.At(logo.Node, 40, 270, 1000, 150);
        Label line = UiKit.AddLabel(home, "Tagline", "Real players. Real prizes.", 40, Colour.White.WithAlpha(0.85f));
        LobbyWidgets.At(line.Node, 40, 410, 1000, 60);

        const float left = 40f;
        const float right = 550f;
        LobbyWidgets.KindCard(home, "ClassicButton", "Classic", "The game everyone knows", "Green", SpriteNames.TrophyIcon, left, 500)
            .Clicked += lobby.playOnlineClick;
        LobbyWidgets.KindCard(home, "TimerButton", "Timer", "Score most in 10 minutes", "Blue", "Icon/Clock", right, 500)
            .Clicked += lobby.playWithMiniTournaOnlineClick;
        LobbyWidgets.KindCard(home, "PopularButton", "Popular", "One token to win", "Orange", SpriteNames.StarIcon, left, 780)
            .Clicked += lobby.playWithClassic1OnlineClick;
        LobbyWidgets.KindCard(home, "CrushButton", "Crush", "Capture for points", "Red", SpriteNames.RupeeIcon, right, 780)
            .Clicked += lobby.playWithBiteOnlineClick;
        LobbyWidgets.KindCard(home, "FriendsButton", "Friends", "Private table by code", "Purple", "Icon/User", left, 1060)
            .Clicked += LobbyView.comingSoonClick;
        LobbyWidgets.KindCard(home, "ChallengeButton", "Challenge", "One against one", "Gold", SpriteNames.CoinIcon, right, 1060)
            .Clicked += LobbyView.comingSoonClick;
        LobbyWidgets.KindCard(home, "ComputerButton", "Computer", "Practice for free", "Blue", "Icon/Settings", left, 1340)
            .Clicked += lobby.playWithComputerClick;
        LobbyWidgets.KindCard(home, "PassAndPlayButton", "Pass & Play", "Friends on one screen", "Green", "Icon/Home", right, 1340)
            .Clicked += lobby.playNpassClick;
        Button open = UiKit.AddButton(home, "OpenTableButton", "Open tables", "Grey", new Vector2(400, 90), 38);
        LobbyWidgets.At(open.Node, 340, 1600, 400, 90);
        open.Clicked += LobbyView.comingSoonClick;
        lobby.openTableButton = open.Node;
    }

    public static void AddBottomBar(Node home, LobbyView lobby)
    {
        Image bar = UiKit.AddImage(home, "BottomBar", SpriteNames.DarkPanel);
        LobbyWidgets.At(bar.Node, 0, 1720, 1080, 200);
        Node b = bar.Node;
        LobbyWidgets.BarButton(b, "WalletTab", "Wallet", SpriteNames.WalletIcon, 20).Clicked += lobby.signedInComingSoonClick;
        LobbyWidgets.BarButton(b, "BonusTab", "Bonus", SpriteNames.GiftIcon, 230).Clicked += LobbyView.comingSoonClick;
        LobbyWidgets.BarButton(b, "LeaderboardTab", "Winners", SpriteNames.TrophyIcon, 440).Clicked += LobbyView.comingSoonClick;
        LobbyWidgets.BarButton(b, "SupportTab", "Support", "Icon/Chat", 650).Clicked += lobby.signedInComingSoonClick;
        LobbyWidgets.BarButton(b, "SettingsTab", "Settings", "Icon/Settings", 860).Clicked += LobbyView.comingSoonClick;
        lobby.versionText = UiKit.AddLabel(home, "VersionText", string.Empty, 26, Colour.White.WithAlpha(0.6f));
        lobby.versionText.HorizontalAlign = HorizontalAlign.Left;
        LobbyWidgets.At(lobby.versionText.Node, 30, 1680, 300, 40);
    }
}

/*
 * Assembles a demo screen from toolkit pieces in a single pass, with fixed positions in design
 * units. Build makes sure the stage-wide dialogs exist, then adds the widgets from back to front,
 * then the scene's own dialogs, and last a ShowcaseDemo behaviour. The helpers that create moving
 * parts return them, and Build hands these to the demo, which drives them from its routines and
 * its Update. No reference to the built screen is kept here, so after Build the node tree and the
 * demo hold everything.
 */
using System.Numerics;

using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Utilities;
using Ludo.Client.Ui.Widgets;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;
using Ludo.Engine.UI;

using static Ludo.Client.Ui.Showcase.ShowcasePieces;

namespace Ludo.Client.Ui.Showcase;

/// <summary>
/// The screen the desktop client opens on until the start-up screens exist: the toolkit at work, with
/// amounts in Indian units, a line in Hindi, tabs, a toggle group, a slide show, a shining button and the
/// shared dialogs opening and closing by themselves.
/// </summary>
public static class ToolkitShowcaseScene
{
    /// <summary>The scene's name for <see cref="Ludo.Engine.Scenes.SceneManager.Register"/>.</summary>
    public const string Name = "ToolkitShowcase";

    /// <summary>The Hindi line shown on the screen.</summary>
    public const string HindiLine = "लूडो खेलें और जीतें";

    /// <summary>Where the Hindi line is drawn, in design units (portrait 1080 x 1920).</summary>
    public static readonly RectF HindiLineRect = new(90, 330, 900, 120);

    /// <summary>
    /// Pictures of the slide show, paired by position with ShowcaseDemo.BannerCaptions: the demo
    /// picks the caption from the front picture's index modulo the caption count. Adding or
    /// reordering an entry here needs the same change there, or captions describe the wrong
    /// picture.
    /// </summary>
    private static readonly string[] s_bannerSprites = [SpriteNames.TrophyIcon, SpriteNames.GiftIcon, "Icon/Share", SpriteNames.StarIcon];

    /// <summary>Builds the showcase into <paramref name="root"/> (the scene root of a stage), creating the run-wide dialogs if needed.</summary>
    public static void Build(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        // The root must already be on a stage, because the run-wide dialogs are installed on it
        // and the hint is looked up through it further down.
        Stage stage = root.Stage ?? throw new InvalidOperationException("The showcase is built into a scene root on a stage.");
        SceneDialogs.InstallRunWide(stage);

        // Later siblings draw over earlier ones, so the background has to be the first child.
        UiKit.AddImage(root, "Background", SpriteNames.Background).Node.Stretch();
        AddHeader(root);

        Label hindi = UiKit.AddLabel(root, "HindiLine", HindiLine, 72, Colour.White, bold: true);
        At(hindi.Node, HindiLineRect);

        // The cards are 320 wide and start 340 apart (40, 380, 720), which leaves gaps of 20 and a
        // margin of 40 on both sides of the 1080-wide screen.
        AmountCard(root, "DepositCard", new RectF(40, 490, 320, 230), SpriteNames.RupeeIcon, "Deposit", 150_000m);
        AmountCard(root, "WinningsCard", new RectF(380, 490, 320, 230), SpriteNames.TrophyIcon, "Winnings", 12_345_678m);
        AmountCard(root, "BonusCard", new RectF(720, 490, 320, 230), SpriteNames.GiftIcon, "Bonus", 9_999m);

        TabView tabs = AddTabs(root);
        (SlideShowEffect banners, Label caption) = AddBanners(root);
        (BetterToggleGroup players, Label choice) = AddPlayerToggles(root);
        AddPlayButton(root);

        // Comes after the widgets so that the dialogs lie above them, and before the hint lookup
        // below, which relies on the hint having been created and registered on this stage.
        SceneDialogs.AddTo(root);
        // Over the header rather than the Hindi line.
        HintView.On(root.Stage)!.Node.Position = new Vector2(0, 60);
        // The initializer fills in the widgets before the behaviour is attached, so they are set
        // by the time its OnEnabled subscribes to the toggle group and starts the loops.
        root.AddChild("Demo").AddBehaviour(new ShowcaseDemo
        {
            Tabs = tabs,
            Players = players,
            Banners = banners,
            BannerCaption = caption,
            PlayersChoice = choice,
        });
    }

    private static void AddHeader(Node root)
    {
        Image header = UiKit.AddImage(root, "Header", SpriteNames.HeaderPanel);
        At(header.Node, new RectF(30, 50, 1020, 170));
        Label title = UiKit.AddLabel(header.Node, "Title", "Ludo Toolkit", 64, Colour.White, bold: true);
        title.HorizontalAlign = HorizontalAlign.Left;
        title.Wrap = false;
        // The right inset of 420 keeps the title clear of the balance chip, which takes up 400
        // from that edge (360 wide, 40 in).
        title.Node.Stretch(50, 0, 420, 10);

        Image chip = UiKit.AddImage(header.Node, "Balance", SpriteNames.Pill, UiColours.Night.WithAlpha(0.55f));
        chip.Node.Place(new Vector2(1f, 0.5f), new Vector2(360, 100), new Vector2(-40, -5));
        Image coin = UiKit.AddImage(chip.Node, "Coin", SpriteNames.CoinIcon);
        coin.PreserveAspect = true;
        coin.Node.Place(new Vector2(0f, 0.5f), new Vector2(76), new Vector2(14, 0));
        Label amount = UiKit.AddLabel(chip.Node, "Amount", CurrencyManager.getCurrency() + GameUtil.coinFormat(1_050_000m), 50, UiColours.Gold, bold: true);
        amount.Wrap = false;
        amount.Node.Stretch(96, 0, 16, 0);
    }

    /// <summary>
    /// Builds one button and one panel per tab, linked by a Tab behaviour on the button. The bar
    /// must hold nothing but tab buttons, since the demo takes its child count as the number of
    /// tabs.
    /// </summary>
    private static TabView AddTabs(Node root)
    {
        Node bar = At(root.AddChild("Tabs"), new RectF(40, 760, 1000, 130));
        Node panels = At(root.AddChild("TabPanels"), new RectF(40, 900, 1000, 290));
        (string Name, string Caption, string Body)[] tabs =
        [
            ("DepositTab", "Deposit", "Add cash instantly with UPI.\nMinimum " + CurrencyManager.getCurrency() + "10"),
            ("WinningsTab", "Winnings", "Withdraw to your bank account.\nUp to " + CurrencyManager.getCurrency() + GameUtil.coinFormat(2_500_000m) + " a day"),
            ("BonusTab", "Bonus", "Cashback on every deposit.\nEarned so far " + CurrencyManager.getCurrency() + GameUtil.coinFormat(10_000m).Color("#1FA34A")),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            Button button = UiKit.AddButton(bar, tabs[i].Name, tabs[i].Caption, "Purple", new Vector2(320, 130), 44);
            // Gives anchors 0, 0.5 and 1, so the buttons start at 0, 340 and 680 in the 1000-wide
            // bar. The divisor is one less than the tab count and must be a float, as integer
            // division would put the first two on the same spot.
            button.Node.Place(new Vector2(i / 2f, 0.5f), new Vector2(320, 130));

            Image panel = UiKit.AddImage(panels, tabs[i].Name + "Panel", SpriteNames.CardPanel);
            panel.Node.Stretch();
            Label body = UiKit.AddLabel(panel.Node, "Body", tabs[i].Body, 46, UiColours.Ink);
            body.Node.Stretch(50, 20, 50, 40);
            button.Node.AddBehaviour(new Tab { panel = panel.Node });
        }

        // Created after the loop because the initially selected tab is read from the bar's first
        // child.
        return root.AddChild("TabView").AddBehaviour(new TabView
        {
            tabParent = bar,
            selectedSprite = SpriteNames.Button("Gold"),
            unselectedSprite = SpriteNames.Button("Purple"),
            selectedFontColor = UiColours.Ink,
            unselectedFontColor = Colour.White,
            selectedTab = bar.Children[0].GetBehaviour<Tab>(),
        });
    }

    private static (SlideShowEffect Banners, Label Caption) AddBanners(Node root)
    {
        Image card = UiKit.AddImage(root, "Banner", SpriteNames.DarkPanel);
        At(card.Node, new RectF(40, 1220, 1000, 290));
        Image glow = UiKit.AddImage(card.Node, "Glow", SpriteNames.Glow, UiColours.Gold.WithAlpha(0.35f));
        glow.Node.Place(new Vector2(0f, 0.5f), new Vector2(300), new Vector2(20, -10));
        // Shares its centre with the glow added before it: 60 + 110 and 20 + 150 both give 170
        // from the card's left edge.
        Node pictures = card.Node.AddChild("Slides").Place(new Vector2(0f, 0.5f), new Vector2(220), new Vector2(60, -10));
        SlideShowEffect banners = pictures.AddBehaviour(new SlideShowEffect { sprites = s_bannerSprites, slideInterval = 3 });

        Label caption = UiKit.AddLabel(card.Node, "Caption", ShowcaseDemo.BannerCaptions[0], 50, Colour.White, bold: true);
        caption.HorizontalAlign = HorizontalAlign.Left;
        caption.Node.Stretch(330, 30, 40, 50);
        return (banners, caption);
    }

    /// <summary>
    /// Creates the player-count toggles and the line that reports the choice. The node names must
    /// match the demo's toggle names, which it passes to the group's select.
    /// </summary>
    private static (BetterToggleGroup Group, Label Choice) AddPlayerToggles(Node root)
    {
        Node row = At(root.AddChild("Players"), new RectF(40, 1540, 1000, 120));
        (string Name, string Caption)[] options = [("TwoPlayers", "2 Players"), ("ThreePlayers", "3 Players"), ("FourPlayers", "4 Players")];
        for (int i = 0; i < options.Length; i++)
        {
            Toggle toggle = PillToggle(row, options[i].Name, options[i].Caption, new Vector2(310, 110));
            toggle.Node.Place(new Vector2(i / 2f, 0.5f), new Vector2(310, 110));
            // Turns on the first toggle only, without raising a change, so the label below has to
            // start with the matching text.
            toggle.SetIsOnWithoutNotify(i == 0);
        }

        BetterToggleGroup group = row.AddBehaviour(new BetterToggleGroup());
        // Equals what the demo's ShowChoice would write for the first toggle: "Table for " plus "2
        // Players" in lower case.
        Label choice = UiKit.AddLabel(root, "PlayersChoice", "Table for 2 players", 36, Colour.White.WithAlpha(0.8f));
        At(choice.Node, new RectF(40, 1665, 1000, 50));
        return (group, choice);
    }

    private static void AddPlayButton(Node root)
    {
        Button play = UiKit.AddButton(root, "PlayButton", "Play " + CurrencyManager.getCurrency() + "10", "Green", new Vector2(560, 170), 60);
        play.Node.Place(new Vector2(0.5f, 1f), new Vector2(560, 170), new Vector2(0, -40));
        // Keeps the shine strip from being drawn outside the button; its offset of 340 exceeds the
        // button's half width of 280.
        play.Node.ClipsChildren = true;
        Image shine = UiKit.AddImage(play.Node, "Shine", SpriteNames.White, Colour.White.WithAlpha(0.28f));
        shine.Node.Place(new Vector2(0.5f, 0.5f), new Vector2(50, 110));
        shine.Node.Rotation = 15;
        // Moves the strip before the caption child, so it passes beneath the text instead of over
        // it.
        shine.Node.SetSiblingIndex(0);
        play.Node.AddBehaviour(new ShineEffect { shine = shine.Node, offset = 340, speed = 0.8f, MinDelay = 1.5f, maxDelay = 3 });
        // The toast is looked up at click time, so it does not matter that the scene's toast is
        // created after this button.
        play.Clicked += () => ToastView.show(play.Stage, "Tables open soon", 2);
    }
}

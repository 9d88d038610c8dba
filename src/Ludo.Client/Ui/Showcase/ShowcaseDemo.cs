using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Utilities;
using Ludo.Client.Ui.Widgets;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Showcase;

/// <summary>
/// Plays the showcase by itself: the shared dialogs open and close one after another in a loop, the tabs
/// and the toggle group move on every few seconds, and the banner caption follows the slide show.
/// </summary>
internal sealed class ShowcaseDemo : Behaviour
{
    private static readonly string[] s_bannerCaptions =
    [
        "Win big on mega tables",
        "Daily bonus up to " + CurrencyManager.getCurrency() + GameUtil.coinFormat(10_000m),
        "Refer friends, earn cash",
        "Lucky draw every Sunday",
    ];

    private static readonly string[] s_toggleNames = ["TwoPlayers", "ThreePlayers", "FourPlayers"];

    private bool _openedConfirm;

    public required TabView Tabs { get; init; }

    public required BetterToggleGroup Players { get; init; }

    public required SlideShowEffect Banners { get; init; }

    public required Label BannerCaption { get; init; }

    public required Label PlayersChoice { get; init; }

    /// <summary>Captions of the slide show's pictures, in the same order.</summary>
    public static IReadOnlyList<string> BannerCaptions => s_bannerCaptions;

    protected override void OnEnabled()
    {
        Players.OnChange += ShowChoice;
        StartRoutine(DialogLoop());
        StartRoutine(WidgetLoop());
    }

    protected override void OnDisabled()
    {
        Players.OnChange -= ShowChoice;
    }

    protected override void OnDestroyed()
    {
        // The confirmation panel outlives the scene; do not leave the demo's question behind.
        if (_openedConfirm && Stage is { } stage)
        {
            ConfirmView.On(stage)?.close();
        }
    }

    protected override void Update()
    {
        BannerCaption.Text = s_bannerCaptions[Banners.FrontIndex % s_bannerCaptions.Length];
    }

    private void ShowChoice(Toggle? active)
    {
        PlayersChoice.Text = active?.Node.Child("Text")?.GetBehaviour<Label>()?.Text is string caption
            ? "Table for " + caption.ToLowerInvariant()
            : "";
    }

    private IEnumerable<Wait> DialogLoop()
    {
        // The screen first stands clear for a moment, which is also when the desktop client's screenshot is taken.
        yield return Wait.Seconds(3.4);
        while (true)
        {
            ToastView.show(Stage, "Welcome bonus " + CurrencyManager.getCurrency() + GameUtil.coinFormat(10_000m) + " added", 2.4f);
            yield return Wait.Seconds(3.7);

            MessageView.On(Stage)?.show("Deposit", "Deposit of " + CurrencyManager.getCurrency() + GameUtil.coinFormat(150_000m) + " received", true, SpriteNames.WalletIcon);
            yield return Wait.Seconds(2.6);
            MessageView.On(Stage)?.hide();
            yield return Wait.Seconds(1);

            ConfirmView? confirm = ConfirmView.show(
                Stage,
                "Join the " + (CurrencyManager.getCurrency() + GameUtil.coinFormat(12_345_678m)).Color("#6E3AE0") + " mega table?",
                "Join table",
                () => ConfirmView.hide(Stage),
                () => ConfirmView.hide(Stage));
            _openedConfirm = confirm is not null;
            confirm?.setPositiveText("Join");
            yield return Wait.Seconds(2.6);
            ConfirmView.hide(Stage);
            yield return Wait.Seconds(1);

            LoaderView.On(Stage)?.show("Finding players…");
            yield return Wait.Seconds(2.6);
            LoaderView.On(Stage)?.hide();
            yield return Wait.Seconds(0.8);

            HintView.On(Stage)?.show("Tap a tab to switch wallets", 2.5f);
            yield return Wait.Seconds(3.3);
        }
    }

    private IEnumerable<Wait> WidgetLoop()
    {
        int step = 0;
        while (true)
        {
            yield return Wait.Seconds(2.5);
            step++;
            Players.select(s_toggleNames[step % s_toggleNames.Length]);
            if (step % 2 == 0)
            {
                Tabs.tabOpenByIndex((step / 2) % Tabs.tabParent.Children.Count);
            }
        }
    }
}

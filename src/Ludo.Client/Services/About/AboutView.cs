/*
 * Shows a modal page with the app version and six link buttons, each handing an address to a
 * browser-opening callback supplied by the caller. Open reuses the stage's existing panel or has
 * Create build and wire one, then stores the addresses and callback before showing it. The click
 * handlers read those two fields when pressed, so a reopened page uses the latest values without
 * being rewired.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.About;

/// <summary>The about page: the app's version and the brand's legal pages, each opened in the browser.</summary>
public sealed class AboutView : SingleInstance<AboutView>
{
    public const string NodeName = "AboutPanel";

    private SiteUrls _urls = new("");
    private Action<string> _openUrl = static _ => { };

    public Label versionText { get; private set; } = null!;

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Opens the page, building it the first time.</summary>
    public static AboutView Open(Stage stage, string appVersion, SiteUrls urls, Action<string> openUrl)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(urls);
        ArgumentNullException.ThrowIfNull(openUrl);
        // The version text is written only while building, so a different appVersion passed for an
        // existing panel has no effect.
        AboutView view = On(stage) ?? Create(stage, appVersion);
        view._urls = urls;
        view._openUrl = openUrl;
        view.show();
        return view;
    }

    private static AboutView Create(Stage stage, string appVersion)
    {
        (Node panel, Node card) = WalletContext.Modal(stage, NodeName, "About", 1180);
        AboutView view = panel.AddBehaviour(new AboutView());
        SignInWidgets.Close(card).Clicked += view.hide;
        view.versionText = SignInWidgets.Text(card, "VersionText", "App Version: " + appVersion, 140, 70, 40, UiColours.Ink);
        (string Name, string Caption, Action Open)[] links =
        [
            ("ResponsibleGamingButton", "Responsible gaming", view.responsibleGaming),
            ("FairPlayButton", "Fair play", view.fairplayGaming),
            ("RngCertificateButton", "RNG certificate", view.RNGCertificate),
            ("PrivacyPolicyButton", "Privacy Policy", view.privacyPolicy),
            ("TermsButton", "Terms & Conditions", view.termsConditions),
            ("TdsRulesButton", "TDS rules", view.tdsConditions),
        ];
        // List order sets the vertical position: the offsets step by 150 from 240 for the first
        // button to 990 for the sixth.
        for (int i = 0; i < links.Length; i++)
        {
            SignInWidgets.Button(card, links[i].Name, links[i].Caption, "Blue", 240 + (i * 150)).Clicked += links[i].Open;
        }

        return view;
    }

    public void show()
    {
        // The sound is optional: with no manager on the stage, the page still pops in.
        SoundManager.On(Stage)?.popUpMusic();
        Node.PopIn();
    }

    public void hide()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.PopOut();
    }

    public void responsibleGaming() => OpenBrandPage("responsiblegaming.html");

    public void fairplayGaming() => OpenBrandPage("fairplaygaming.html");

    public void RNGCertificate() => OpenBrandPage("rngcertificate.html");

    /// <summary>
    /// This address goes to the callback unchecked, unlike the brand pages, which need it to parse
    /// as absolute.
    /// </summary>
    public void privacyPolicy() => _openUrl(_urls.PRIVACY);

    public void termsConditions() => _openUrl(_urls.TermsNCondition);

    public void tdsConditions() => _openUrl(_urls.TDS_RULES);

    // The brand's pages sit beside its privacy page.
    private void OpenBrandPage(string page)
    {
        // If the privacy address is not absolute there is no base to resolve against, and the
        // click does nothing.
        if (Uri.TryCreate(_urls.PRIVACY, UriKind.Absolute, out Uri? privacy))
        {
            // Resolving replaces whatever follows the last slash of the path, so
            // /legal/privacy.html with rngcertificate.html gives /legal/rngcertificate.html.
            _openUrl(new Uri(privacy, page).ToString());
        }
    }
}

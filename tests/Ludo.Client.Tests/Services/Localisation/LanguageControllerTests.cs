/*
 * Covers the language table from the embedded XML up to the captions on screen. Most tests start
 * from Installed, which sets up a headless host and returns the controller found on its stage; the
 * lobby test uses a full offline lobby instead. A caption is matched to a key by its English text
 * and is then rewritten when the language changes, so the tests write English, switch, and read
 * the label back. Some steps depend on whether a frame has run between a write and a read.
 */
using System.Xml.Linq;

using Ludo.Client.Services.Localisation;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Services.Localisation;

/// <summary>The string table, the language controller and the captions that follow it.</summary>
public sealed class LanguageControllerTests
{
    /// <summary>
    /// Pairs each language with each key, so a missing translation fails as a row of its own that
    /// names both.
    /// </summary>
    public static TheoryData<string, string> KeysInEachLanguage()
    {
        var rows = new TheoryData<string, string>();
        foreach (string language in LanguageController.Languages)
        {
            foreach (TextKey key in Enum.GetValues<TextKey>())
            {
                rows.Add(language, key.ToString());
            }
        }

        return rows;
    }

    [Theory]
    [MemberData(nameof(KeysInEachLanguage))]
    public void Every_key_has_a_text_in_every_language(string language, string key)
    {
        LanguageController controller = Installed(out HeadlessHost host);
        controller.setLanguage(language);

        string text = controller.getString(key);

        Assert.False(string.IsNullOrWhiteSpace(text));
        // The lookup falls back to the key's name, which is not blank, so the log is what reveals
        // a missing entry.
        Assert.DoesNotContain(host.Stage.Log.Recent, e => e.Text.Contains("does not exist", StringComparison.Ordinal));
        // The range is the Unicode Devanagari block. Hindi texts must hold at least one such
        // letter and the other language none, which catches a text left untranslated or put under
        // the wrong language.
        bool devanagari = text.Any(c => c is >= '\u0900' and <= '\u097F');
        Assert.Equal(language == LanguageController.Hindi, devanagari);
    }

    [Fact]
    public void The_table_has_exactly_the_keys_in_their_order_in_both_languages()
    {
        using Stream stream = typeof(LanguageController).Assembly.GetManifestResourceStream(LanguageController.BuiltInTable)!;
        XElement root = XDocument.Load(stream).Root!;
        // GetValues sorts by numeric value, so the table has to list its entries in the order of
        // the enum's values.
        string[] keys = [.. Enum.GetValues<TextKey>().Select(k => k.ToString())];

        // Adding or removing a key means changing this count as well as the enum and both
        // languages of the table.
        Assert.Equal(119, keys.Length);
        Assert.Equal(LanguageController.Languages, root.Elements().Select(e => e.Name.LocalName));
        foreach (XElement language in root.Elements())
        {
            Assert.Equal(keys, language.Elements().Select(e => (string)e.Attribute("name")!));
        }
    }

    [Fact]
    public void A_missing_key_is_logged_and_shown_as_its_name()
    {
        LanguageController controller = Installed(out HeadlessHost host);

        Assert.Equal("no_such_key", controller.getString("no_such_key"));
        Assert.Contains(host.Stage.Log.Recent, e => e.Text == "The specified string does not exist: no_such_key");
        // A null key gives empty text rather than an exception.
        Assert.Equal("", controller.getString(null));
    }

    [Fact]
    public void A_language_absent_from_the_table_empties_it_and_captions_show_their_keys_until_another_is_chosen()
    {
        LanguageController controller = Installed(out HeadlessHost host);
        Label caption = host.Stage.SceneRoot.AddChild("Caption").AddBehaviour(new Label { Text = "Play" });
        // The caption needs frames to be matched to its key before the language changes.
        host.Step(2);

        controller.setLanguage("Gujarati");
        Assert.Empty(controller.Strings);
        Assert.Contains(host.Stage.Log.Recent, e => e.Level == LogLevel.Error && e.Text == "The specified language does not exist: Gujarati");
        // The caption was matched to the key "play" while its text was "Play". With the table
        // empty the key itself is shown, and because the key is remembered, the switch to Hindi
        // below can still translate it.
        Assert.Equal("play", caption.Text);

        controller.setLanguage(LanguageController.Hindi);
        Assert.Equal("खेलें", caption.Text);
    }

    [Fact]
    public void The_chosen_language_survives_a_restart()
    {
        LanguageController first = Installed(out HeadlessHost host);
        first.setLanguage(LanguageController.Hindi);
        // Destroying the node removes the first controller, so the second can know the language
        // only from what was saved outside it.
        first.Node.Destroy();
        host.Step();

        LanguageController again = LanguageController.Install(host.Stage);

        Assert.Equal(LanguageController.Hindi, again.getLanguageName());
        Assert.Equal("लॉगिन", again.getString("login"));
    }

    [Fact]
    public void A_screen_that_writes_its_own_text_into_a_caption_keeps_it_and_english_of_a_key_is_shown_in_the_language()
    {
        LanguageController controller = Installed(out HeadlessHost host);
        controller.setLanguage(LanguageController.Hindi);
        Label caption = host.Stage.SceneRoot.AddChild("Caption").AddBehaviour(new Label { Text = "Join" });
        host.Step(2);
        Assert.Equal("जुड़ें", caption.Text);

        // "Searching" is the English of another key, so after one frame the caption follows that
        // key instead of the one for "Join".
        caption.Text = "Searching";
        host.Step();
        Assert.Equal("खोज रहे हैं", caption.Text);

        // Written and shown in one go, as a loader writes its message and then appears.
        caption.Node.SetActive(false);
        // No frame runs between this write and the check, so showing the node again must not bring
        // back the earlier translation. The text belongs to no key, and a language switch leaves
        // it alone too.
        caption.Text = "Waiting 0:09";
        caption.Node.SetActive(true);
        Assert.Equal("Waiting 0:09", caption.Text);
        controller.setLanguage(LanguageController.English);
        host.Step();
        Assert.Equal("Waiting 0:09", caption.Text);

        // Matched while English is active, so nothing visible changes; the later switch to Hindi
        // shows that the key was picked up, with no frame needed.
        caption.Text = "Please Wait";
        host.Step();
        Assert.Equal("Please Wait", caption.Text);
        controller.setLanguage(LanguageController.Hindi);
        Assert.Equal("कृपया रुकें", caption.Text);
    }

    [Fact]
    public void Switching_the_language_re_reads_every_visible_caption_of_the_lobby()
    {
        using var lobby = new OfflineLobby();
        LanguageController controller = LanguageController.On(lobby.Host.Stage)!;
        // Keys are worked out while the lobby is still in English, since the lookup goes by
        // English text. Labels without a key, such as amounts or names, are left out.
        List<(Label Label, string Key)> captions = [.. VisibleLabels(lobby.Host.Stage.SceneRoot)
            .Select(l => (l, controller.KeyOfEnglish(l.Text)))
            .Where(c => c.Item2 is not null)
            .Select(c => (c.l, c.Item2!))];
        // Guards against an empty list, with which the loops below would pass without checking
        // anything.
        Assert.True(captions.Count >= 5, "The lobby shows at least five captions of the table.");

        LanguageView.Open(lobby.Host.Stage);
        lobby.Host.Advance(0.5);
        lobby.Host.Click("HindiToggle");
        lobby.Host.Click("LanguageContinueButton");
        lobby.Host.Step();

        Assert.Equal(LanguageController.Hindi, controller.getLanguageName());
        foreach ((Label label, string key) in captions)
        {
            Assert.Equal(controller.getString(key), label.Text);
        }

        // The log text holds two spaces after the equals sign and is compared exactly.
        Assert.Contains(lobby.Host.Stage.Log.Recent, e => e.Text == "language =  HindiToggle");
        LanguageView.Open(lobby.Host.Stage);
        lobby.Host.Advance(0.5);
        // The toggle alone changes the language here, without the Continue button.
        lobby.Host.Click("EnglishToggle");
        foreach ((Label label, string key) in captions)
        {
            Assert.Equal(controller.getString(key), label.Text);
            // Looking the English text up again must lead back to the same key, which shows that
            // the captions returned to English.
            Assert.Equal(key, controller.KeyOfEnglish(label.Text));
        }
    }

    /// <summary>
    /// The step after the installation runs one frame before the controller is looked up; the
    /// caller receives the host for its log and scene.
    /// </summary>
    private static LanguageController Installed(out HeadlessHost host)
    {
        host = new HeadlessHost();
        SceneDialogs.InstallRunWide(host.Stage);
        host.Step();
        return LanguageController.On(host.Stage)!;
    }

    /// <summary>
    /// Walks the tree depth first, a node's own label before those of its children. It stops at an
    /// inactive node, so active labels beneath a hidden parent are left out as well.
    /// </summary>
    private static IEnumerable<Label> VisibleLabels(Node node)
    {
        if (!node.ActiveSelf)
        {
            yield break;
        }

        if (node.GetBehaviour<Label>() is { } label)
        {
            yield return label;
        }

        foreach (Node child in node.Children)
        {
            foreach (Label inner in VisibleLabels(child))
            {
                yield return inner;
            }
        }
    }
}

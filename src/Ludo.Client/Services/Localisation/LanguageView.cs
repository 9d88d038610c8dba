/*
 * Shows a modal with one checkbox per language and applies a choice as soon as it is ticked. Open
 * reuses the stage's panel or builds it, then show matches the checkboxes to the current language
 * and pops the panel in. Ticking a box leads to OnToggle, which reads the language from the node's
 * name and passes it to LanguageController; the buttons only dismiss the panel.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Localisation;

/// <summary>The language picker: one toggle per language of the string table, each named after it ("EnglishToggle", "HindiToggle").</summary>
public sealed class LanguageView : SingleInstance<LanguageView>
{
    public const string NodeName = "LanguagePanel";

    /// <summary>Each language's name as its own readers write it.</summary>
    private static readonly Dictionary<string, string> OwnNames = new()
    {
        [LanguageController.English] = "English",
        [LanguageController.Hindi] = "हिन्दी",
    };

    private readonly List<Toggle> _toggles = [];

    public bool IsShowing => Node.ActiveSelf;

    /// <summary>Opens the picker on the current language, building it the first time.</summary>
    public static LanguageView Open(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        LanguageView view = On(stage) ?? Create(stage);
        view.show();
        return view;
    }

    private static LanguageView Create(Stage stage)
    {
        // Sizes and positions follow the count: two languages give a card of 420 + 220 = 640, rows
        // at 150 and 260, and the button at 410.
        IReadOnlyList<string> languages = LanguageController.Languages;
        (Node panel, Node card) = WalletContext.Modal(stage, NodeName, "Select Language", 420 + (languages.Count * 110));
        LanguageView view = panel.AddBehaviour(new LanguageView());
        SignInWidgets.Close(card).Clicked += view.backButtonClick;
        ToggleGroup group = card.AddBehaviour(new ToggleGroup());
        for (int i = 0; i < languages.Count; i++)
        {
            string language = languages[i];
            // A language without an entry in OwnNames throws here. The node name is read back by
            // show and OnToggle, so its suffix must stay the same in all three.
            Toggle toggle = SignInWidgets.CheckBox(card, language + "Toggle", OwnNames[language], 150 + (i * 110), on: false);
            toggle.Group = group;
            toggle.ValueChanged += on =>
            {
                // A box going off is ignored; only the one turned on names a language to load.
                if (on)
                {
                    view.OnToggle(toggle);
                }
            };
            view._toggles.Add(toggle);
        }

        SignInWidgets.Button(card, "LanguageContinueButton", "Continue", "Green", 190 + (languages.Count * 110)).Clicked += view.continueButtonClick;
        return view;
    }

    public void show()
    {
        SoundManager.On(Stage)?.popUpMusic();
        string current = LanguageController.On(Stage)?.getLanguageName() ?? LanguageController.English;
        foreach (Toggle toggle in _toggles)
        {
            // Set without notifying, so opening the picker does not load the table again through
            // OnToggle.
            toggle.SetIsOnWithoutNotify(toggle.Node.Name == current + "Toggle");
        }

        Node.PopIn();
    }

    public void hide() => Node.PopOut();

    public void backButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        hide();
    }

    public void continueButtonClick()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        // Disappears at once, without the PopOut that hide uses; the language was already applied
        // when its box was ticked.
        Node.SetActive(false);
    }

    private void OnToggle(Toggle toggle)
    {
        Stage?.Log.Info("language =  " + toggle.Node.Name);
        // Cuts the suffix, so "HindiToggle" gives "Hindi", the name the string table is searched
        // for.
        string language = toggle.Node.Name[..^"Toggle".Length];
        LanguageController.On(Stage)?.setLanguage(language);
    }
}

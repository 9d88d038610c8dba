using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Localisation;

/// <summary>
/// Makes the label of its node a caption of the string table: it shows the text of <see cref="key"/> in the
/// run's language, re-read whenever the caption shows and whenever the language changes, shrunk to fit its
/// control when a language needs more room. A screen may still write the label: English text of another key
/// makes that key the caption's, any other text is the screen's own and stays as written.
/// </summary>
public sealed class TextLocalization(string? key) : Behaviour
{
    private LanguageController? _controller;
    private Label? _label;
    private string? _shown;

    public TextLocalization(TextKey key)
        : this(key.ToString())
    {
    }

    /// <summary>The key name looked up in the string table; null while the label shows the screen's own text.</summary>
    public string? key { get; private set; } = key;

    protected override void OnCreated()
    {
        _label = Node.GetBehaviour<Label>();
        _controller = LanguageController.On(Stage);
        _controller?.OnLanguageChanger += OnLanguageChange;
        Show();
    }

    protected override void OnEnabled() => Follow();

    protected override void OnDestroyed() => _controller?.OnLanguageChanger -= OnLanguageChange;

    protected override void Update() => Follow();

    private void OnLanguageChange(LanguageController controller)
    {
        Follow();
        Show();
    }

    // What a screen wrote since the caption was last shown decides the key.
    private void Follow()
    {
        if (_label is null || _controller is null || _label.Text == _shown)
        {
            return;
        }

        key = _controller.KeyOfEnglish(_label.Text);
        _shown = _label.Text;
        Show();
    }

    private void Show()
    {
        if (_label is null || _controller is null || key is null)
        {
            return;
        }

        _label.BestFit = true;
        _label.Text = _controller.getString(key);
        _shown = _label.Text;
    }
}

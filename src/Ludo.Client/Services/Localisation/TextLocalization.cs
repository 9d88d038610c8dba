using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Localisation;

/// <summary>
/// Makes the label of its node a fixed caption: it shows the text of <see cref="key"/> in the run's
/// language, re-read whenever the caption shows and whenever the language changes, shrunk to fit its
/// control when a language needs more room. A screen that writes another text into the label takes the
/// caption back: the label then keeps what the screen writes (or follows that text's key, if it has one).
/// </summary>
public sealed class TextLocalization(string key) : Behaviour
{
    private LanguageController? _controller;
    private Label? _label;
    private string? _shown;

    /// <summary>The key name looked up in the string table.</summary>
    public string key { get; private set; } = key;

    public TextLocalization(TextKey key)
        : this(key.ToString())
    {
    }

    protected override void OnCreated()
    {
        _label = Node.GetBehaviour<Label>();
        _controller = LanguageController.On(Stage);
        _controller?.OnLanguageChanger += OnLanguageChange;
        Refresh(_controller);
    }

    protected override void OnEnabled() => Refresh(_controller);

    protected override void OnDestroyed() => _controller?.OnLanguageChanger -= OnLanguageChange;

    protected override void Update()
    {
        if (_label is null || _shown is null || _label.Text == _shown)
        {
            return;
        }

        if (_controller?.KeyOfEnglish(_label.Text) is { } other)
        {
            key = other;
            Refresh(_controller);
            return;
        }

        // The screen writes this label itself now.
        _controller?.OnLanguageChanger -= OnLanguageChange;
        _shown = null;
        Enabled = false;
    }

    private void OnLanguageChange(LanguageController controller) => Refresh(controller);

    private void Refresh(LanguageController? controller)
    {
        if (_label is null || controller is null)
        {
            return;
        }

        _label.BestFit = true;
        _label.Text = controller.getString(key);
        _shown = _label.Text;
    }
}

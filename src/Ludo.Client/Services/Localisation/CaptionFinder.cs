using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Services.Localisation;

/// <summary>
/// Finds the fixed captions of every screen: each frame, a shown label whose text is the English text of a
/// key, and that is no caption yet, gets a <see cref="TextLocalization"/> of that key. Screens thus write
/// their captions in English, as the tables of the game give them, and show them in the run's language.
/// </summary>
internal sealed class CaptionFinder(LanguageController controller) : Behaviour
{
    protected override void Update()
    {
        if (Stage is { } stage)
        {
            Visit(stage.SceneRoot);
            Visit(stage.PersistentRoot);
        }
    }

    private void Visit(Node node)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        if (node.GetBehaviour<Label>() is { } label && node.GetBehaviour<TextLocalization>() is null
            && controller.KeyOfEnglish(label.Text) is { } key)
        {
            node.AddBehaviour(new TextLocalization(key));
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i]);
        }
    }
}

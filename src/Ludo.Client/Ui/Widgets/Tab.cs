using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Client.Ui.Widgets;

/// <summary>One tab of a <see cref="TabView"/>: its background image, its caption and the panel it shows.</summary>
public sealed class Tab : Behaviour
{
    /// <summary>The tab's background; its own image when not set.</summary>
    public Image? image { get; set; }

    /// <summary>The tab's caption; the first label in its subtree when not set.</summary>
    public Label? text { get; set; }

    /// <summary>The panel shown while this tab is selected, or null.</summary>
    public Node? panel { get; set; }

    protected override void OnCreated()
    {
        image ??= Node.GetBehaviour<Image>();
        text ??= Node.FindBehaviours<Label>(includeInactive: true).FirstOrDefault();
    }
}

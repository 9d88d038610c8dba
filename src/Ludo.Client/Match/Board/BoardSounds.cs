using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Match.Board;

/// <summary>Finds the sound player of the stage a board node lives on.</summary>
public static class BoardSounds
{
    /// <summary>The stage's sound player, or null when the stage has none (sounds are then skipped).</summary>
    public static SoundManager? Of(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.Stage?.PersistentRoot.Find(SoundManager.NodeName)?.GetBehaviour<SoundManager>();
    }
}

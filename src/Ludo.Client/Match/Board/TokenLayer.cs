using Ludo.Engine.Nodes;

namespace Ludo.Client.Match.Board;

/// <summary>
/// Keeps the tokens in drawing order: a token lower on the screen is drawn over one above it, and
/// tokens offered to the player are drawn over all others.
/// </summary>
public sealed class TokenLayer : Behaviour
{
    /// <summary>Reorders the layer's tokens now.</summary>
    public void Sort()
    {
        IReadOnlyList<Node> children = Node.Children;
        for (int i = 1; i < children.Count; i++)
        {
            if (Before(children[i], children[i - 1]))
            {
                Node[] ordered = [.. children.OrderBy(Key)];
                for (int k = 0; k < ordered.Length; k++)
                {
                    ordered[k].SetSiblingIndex(k);
                }

                return;
            }
        }
    }

    private static bool Before(Node a, Node b) => Key(a) < Key(b);

    private static float Key(Node child) => (child.GetBehaviour<PinView>()?.intractable == true ? 100_000f : 0f) + child.Position.Y;

    protected override void AfterChildren()
    {
        Sort();
    }
}

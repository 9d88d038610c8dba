using Ludo.Engine.Nodes;

namespace Ludo.Client.MatchBoard;

/// <summary>
/// Keeps the tokens in drawing order: a token lower on the screen is drawn over one above it, and
/// tokens offered to the player are drawn over all others.
/// </summary>
public sealed class TokenLayer : Behaviour
{
    /// <summary>Reorders the layer's tokens now.</summary>
    public void Sort()
    {
        Node[] ordered = [.. Node.Children.OrderBy(child => child.GetBehaviour<PinView>()?.intractable == true ? 1 : 0).ThenBy(child => child.Position.Y)];
        for (int i = 0; i < ordered.Length; i++)
        {
            if (ordered[i].SiblingIndex != i)
            {
                ordered[i].SetSiblingIndex(i);
            }
        }
    }

    protected override void AfterChildren()
    {
        Sort();
    }
}

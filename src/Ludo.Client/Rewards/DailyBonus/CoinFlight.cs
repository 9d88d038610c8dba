using System.Numerics;

using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Tweens;
using Ludo.Engine.UI;

namespace Ludo.Client.Rewards.DailyBonus;

/// <summary>
/// The lobby's reward animation: ten coins rise from the middle of the screen and fly one after another
/// to the balance's coin icon, coin i leaving after 0.1 × i seconds and taking half a second, each
/// removed when it arrives.
/// </summary>
public static class CoinFlight
{
    public const int Coins = 10;
    public const double Flight = 0.5;
    public const double Gap = 0.1;
    public const string CoinName = "FlyingCoin";

    /// <summary>Flies the coins over <paramref name="layer"/> (a full-screen node) to <paramref name="target"/>.</summary>
    public static void Run(Node layer, Node target)
    {
        ArgumentNullException.ThrowIfNull(layer);
        ArgumentNullException.ThrowIfNull(target);
        Vector2 to = target.WorldCentre - layer.WorldBounds.Position;
        Vector2 from = layer.RectSize / 2f;
        for (int i = 1; i <= Coins; i++)
        {
            Image coin = UiKit.AddImage(layer, CoinName + i, SpriteNames.CoinIcon);
            coin.PreserveAspect = true;
            Node node = coin.Node;
            node.Place(Vector2.Zero, new Vector2(90, 90), from);
            node.Pivot = new Vector2(0.5f, 0.5f);
            node.MoveTo(to, Flight, Ease.InQuad).SetDelay(Gap * i).OnComplete(node.Destroy);
        }
    }
}

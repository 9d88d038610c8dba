using Ludo.Engine;

namespace Ludo.Client.Rewards;

/// <summary>The reward screens' own colours.</summary>
public static class RewardColours
{
    /// <summary>The light lilac of a list row on a card.</summary>
    public static readonly Colour Row = new(0xEF, 0xEA, 0xF8);
}

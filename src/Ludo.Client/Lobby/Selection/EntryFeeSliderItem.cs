using Ludo.Protocol.MatchRecords;

namespace Ludo.Client.Lobby.Selection;

/// <summary>One carousel card's table.</summary>
public sealed record EntryFeeSliderItem(Game game);

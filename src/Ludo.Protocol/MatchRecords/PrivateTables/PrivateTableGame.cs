namespace Ludo.Protocol.MatchRecords.PrivateTables;

/// <summary>
/// The table record inside a private-table join reply: the same fields as <see cref="Game"/>. It lives in
/// its own namespace because its wire name differs from <see cref="Game"/> only by case.
/// </summary>
public sealed class GAME : Game;

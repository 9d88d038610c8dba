namespace Ludo.Client.Match.Board.Results;

/// <summary>One row of a result screen.</summary>
/// <param name="Name">The player's name, or their rank on offline screens.</param>
/// <param name="Amount">The amount or state text ("+18", "Lose", "Winner").</param>
/// <param name="Picture">Avatar or seat-colour picture.</param>
/// <param name="Crown">The winner's crown is shown.</param>
/// <param name="Score">"Score:" text in the timed sub-types, otherwise null (hidden).</param>
/// <param name="WebPicture">The player's picture from the service, shown in place of <paramref name="Picture"/> once it has arrived.</param>
public sealed record ResultRow(string Name, string Amount, string Picture, bool Crown = false, string? Score = null, string? WebPicture = null);

/// <summary>What a result screen shows: its rows in order and the headline.</summary>
public sealed record ResultSheet(IReadOnlyList<ResultRow> Rows, string Headline);

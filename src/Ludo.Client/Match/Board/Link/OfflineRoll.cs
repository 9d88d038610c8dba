namespace Ludo.Client.Match.Board.Link;

/// <summary>
/// The offline referee's counters for one roll, copied when the roll reaches the seat. The seat settles
/// its roll from this copy, so a later roll that changes the referee's counters in the meantime cannot
/// make an earlier roll pass the turn or move a token that is not its own.
/// </summary>
/// <param name="NumberOfFalse">tokens that may not move with a roll of 1-5.</param>
/// <param name="ChangeDiceTrun">tokens that may not move with a roll of 6.</param>
/// <param name="NumberOfPinIdTrue">tokens that may move.</param>
/// <param name="PinIdForAutomaticMove">the id of the last movable token (the only one when exactly one may move).</param>
/// <param name="NumberOfPlayer">the seat whose tokens move.</param>
public readonly record struct OfflineRoll(int NumberOfFalse, int ChangeDiceTrun, int NumberOfPinIdTrue, int PinIdForAutomaticMove, int NumberOfPlayer)
{
    /// <summary>No token may move: the turn passes.</summary>
    public bool NoMove => NumberOfFalse == 4 || ChangeDiceTrun == 4;

    /// <summary>The referee's counters as they stand now.</summary>
    public static OfflineRoll Of(IOfflineReferee referee)
    {
        ArgumentNullException.ThrowIfNull(referee);
        return new OfflineRoll(referee.numberOfFalse, referee.changeDiceTrun, referee.numberOfPinIdTrue, referee.pinIdForAutomaticMove, referee.numberOfPlayer);
    }
}

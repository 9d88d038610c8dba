using Ludo.GameServer.Backing;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// The location fix the app sends with a request that can lead to a stake (a paid join, a private table, a challenge):
/// kept as the player's latest before the request is decided, so the money policy weighs where the player is now.
/// Fixes on other requests are not looked at, so a client cannot turn every message into a database write.
/// </summary>
public sealed class LocationReports(IPlayerDesk desk)
{
    private static readonly HashSet<string> Carriers = new(StringComparer.Ordinal)
    {
        GameCommands.JoinRoomRequest, GameCommands.PrivateCreateRequest, GameCommands.PrivateJoinRequest,
        GameCommands.CreateBetChoiceRequest, GameCommands.PlayBetChoiceRequest,
    };

    public async Task TakeAsync(PlayerAccount account, string command, KXObject param)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(param);
        if (!Carriers.Contains(command) || !param.ContainsKey(ProtocolKeys.Latitude) || !param.ContainsKey(ProtocolKeys.Longitude))
        {
            return;
        }
        double accuracy = param.ContainsKey(ProtocolKeys.HorizontalAccuracy) ? param.GetDouble(ProtocolKeys.HorizontalAccuracy) : double.NaN;
        await desk.RecordLocationAsync(account.Id, param.GetDouble(ProtocolKeys.Latitude), param.GetDouble(ProtocolKeys.Longitude), accuracy, CancellationToken.None)
            .ConfigureAwait(false);
    }
}

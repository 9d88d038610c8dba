using System.Security.Cryptography;
using Ludo.GameServer.Backing;

namespace Ludo.GameServer.Rooms;

/// <summary>Names and avatars for the server's own players. Bot accounts have negative ids, so no ledger account is theirs.</summary>
internal static class BotRoster
{
    private static readonly string[] Names = ["Aarav", "Vivaan", "Aditya", "Ishaan", "Kabir", "Ananya", "Diya", "Saanvi", "Myra", "Anika", "Rohan", "Priya"];
    private static long _next;

    public static PlayerAccount Create()
    {
        long n = Interlocked.Increment(ref _next);
        string name = Names[RandomNumberGenerator.GetInt32(Names.Length)];
        return new PlayerAccount(-n, $"bot-{n}", name, (1 + RandomNumberGenerator.GetInt32(8)).ToString(System.Globalization.CultureInfo.InvariantCulture), false);
    }
}

using System.Globalization;

using Ludo.Client.Scripted;

namespace Ludo.EndToEnd.Tests.Client;

/// <summary>
/// Entry point of this assembly when a test starts it as a child process: one headless game client per
/// process, as each player's machine runs its own, so a test can end one player's program on its own.
/// Arguments: web base address, game server TCP port, signature secret, the server's SMS outbox file,
/// mobile number, deposit in rupees.
/// It reports on standard output in <see cref="ClientReport"/> lines and waits for "JOIN" on standard input
/// before it joins a table. With "soak" first it runs the kill soak instead (see <see cref="Soak.SoakProgram"/>).
/// </summary>
public static class ClientProgram
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["soak", .. var plan])
        {
            return await Soak.SoakProgram.RunAsync(plan);
        }

        if (args.Length != 6)
        {
            await Console.Error.WriteLineAsync("usage: BASE_URL TCP_PORT SECRET SMS_OUTBOX MOBILE_NO DEPOSIT_RUPEES");
            return 2;
        }

        var settings = new PlayerSettings(
            args[0], int.Parse(args[1], CultureInfo.InvariantCulture), args[2], args[3], args[4], int.Parse(args[5], CultureInfo.InvariantCulture));
        try
        {
            await using var player = new HeadlessPlayer(settings);
            await player.RunAsync();
            return 0;
        }
        catch (Exception e) when (e is TimeoutException or InvalidOperationException)
        {
            ClientReport.Write(ClientReport.Failed, e.Message);
            return 1;
        }
    }
}

/// <summary>What a child client needs to find the servers and sign in.</summary>
public sealed record PlayerSettings(string BaseUrl, int TcpPort, string Secret, string OutboxPath, string MobileNo, int DepositRupees);

/// <summary>
/// The report lines of a child client: the scripted client's own (<see cref="ScriptReport"/>), which the
/// desktop program prints as well, plus the turns and the server's going and coming back.
/// </summary>
public static class ClientReport
{
    public const string Prefix = ScriptReport.Prefix;
    public const string Ready = ScriptReport.Ready;
    public const string Table = ScriptReport.Table;
    public const string Room = ScriptReport.Room;
    public const string Result = ScriptReport.Result;
    public const string Fairness = ScriptReport.Fairness;
    public const string Badge = ScriptReport.Badge;
    public const string Screenshot = ScriptReport.Screenshot;
    public const string Failed = ScriptReport.Failed;
    public const string Turn = "TURN";
    public const string Lost = "LOST";
    public const string Back = "BACK";

    public static void Write(string keyword, string details) => ScriptReport.Write(keyword, details);
}

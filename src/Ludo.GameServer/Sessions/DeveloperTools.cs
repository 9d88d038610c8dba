using System.Diagnostics;
using System.Globalization;
using Ludo.GameServer.Backing;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// What only the accounts an operator marked as developers get: the server's memory and processor figures, and a
/// dice value of their choosing (which rooms honour only at practice tables, and only when the server allows it).
/// Everyone else is refused the figures and rolls the server's dice.
/// </summary>
public sealed class DeveloperTools(IPlayerDesk desk)
{
    public const string Refusal = "Diagnostics are for developer accounts.";

    /// <summary>Answers "_HEAP_MEMORY_REQUEST" with the figures for a developer, with a refusal for anyone else.</summary>
    public async Task MemoryAsync(ClientSession session, PlayerAccount account)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(account);
        session.Send(GameCommands.HeapStreamEvent, await desk.IsDeveloperAsync(account.Id, CancellationToken.None).ConfigureAwait(false)
            ? Memory()
            : GameHub.Reply(false, Refusal));
    }

    /// <summary>The dice value a tap asks for when a developer asks for one (1 to 6), otherwise 0: the server draws.</summary>
    public async Task<int> DiceChoiceAsync(PlayerAccount account, int requested)
    {
        ArgumentNullException.ThrowIfNull(account);
        return requested is >= 1 and <= 6 && await desk.IsDeveloperAsync(account.Id, CancellationToken.None).ConfigureAwait(false) ? requested : 0;
    }

    private static KXObject Memory()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        using var process = Process.GetCurrentProcess();
        long heap = GC.GetTotalMemory(false);
        KXObject param = GameHub.Reply(true, "");
        param.PutUtfString("jvmcpu", process.TotalProcessorTime.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture));
        param.PutLong("heapMaxSize", info.TotalAvailableMemoryBytes);
        param.PutUtfString("syscpu", Environment.ProcessorCount.ToString(CultureInfo.InvariantCulture));
        // The GC's figures describe its last collection and are 0 before the first one; the heap is never smaller than what is in use.
        long heapSize = Math.Max(info.HeapSizeBytes, heap);
        param.PutLong("heapSize", heapSize);
        param.PutLong("heapFreeSize", heapSize - heap);
        param.PutInt("processors", Environment.ProcessorCount);
        return param;
    }
}

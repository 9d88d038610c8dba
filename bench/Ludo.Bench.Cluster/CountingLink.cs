using Ludo.GameServer.Sessions;
using Ludo.Protocol.Messages;

namespace Ludo.Bench.Cluster;

/// <summary>A player connection that only counts what reaches it and says when a given count is reached.</summary>
internal sealed class CountingLink : IPlayerLink
{
    private long _count;
    private long _target = long.MaxValue;
    private TaskCompletionSource _reached = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string SessionId { get; } = Guid.NewGuid().ToString("N");

    public long Count => Volatile.Read(ref _count);

    /// <summary>Completes once <paramref name="count"/> messages in all have arrived.</summary>
    public Task Reaching(long count)
    {
        _reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Volatile.Write(ref _target, count);
        if (Count >= count)
        {
            _reached.TrySetResult();
        }
        return _reached.Task;
    }

    public void Send(string command, KXObject param)
    {
        if (Interlocked.Increment(ref _count) >= Volatile.Read(ref _target))
        {
            _reached.TrySetResult();
        }
    }

    public void SendIfRoom(string command, KXObject param) => Send(command, param);

    public void Close(string reason)
    {
    }
}

/*
 * Keeps written bytes as text, grouped by the flush that took them, so tests can check what left
 * together.
 */
using System.Text;
using Ludo.GameServer.Sessions;

namespace Ludo.GameServer.Tests.Sessions;

/// <summary>A transport that records what was written and flushed; a flush stays pending while <see cref="Stall"/> is set.</summary>
internal sealed class RecordingTransport : ISessionTransport
{
    private readonly List<string> _pending = [];
    private TaskCompletionSource? _stalled;

    public List<List<string>> Flushes { get; } = [];

    public bool Stall { get; set; }

    public bool Ended { get; private set; }

    public bool Aborted { get; private set; }

    public bool Framed => false;

    public void Write(ReadOnlySpan<byte> bytes) => _pending.Add(Encoding.UTF8.GetString(bytes));

    public ValueTask FlushAsync()
    {
        // Recorded before any stall, so a pending flush already shows in Flushes. The list is
        // copied because it is cleared next.
        Flushes.Add([.. _pending]);
        _pending.Clear();
        if (!Stall)
        {
            return ValueTask.CompletedTask;
        }
        _stalled = new TaskCompletionSource();
        return new ValueTask(_stalled.Task);
    }

    /// <summary>
    /// Needs a stalled flush to complete. Stall is cleared first, because completing the task may
    /// run the waiting code at once, and its next flush must not stall.
    /// </summary>
    public void Release()
    {
        Stall = false;
        _stalled!.SetResult();
    }

    public ValueTask EndAsync()
    {
        Ended = true;
        return ValueTask.CompletedTask;
    }

    public void Abort() => Aborted = true;
}

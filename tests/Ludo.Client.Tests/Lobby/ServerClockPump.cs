using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Lobby;

/// <summary>
/// Moves a backend's manual clock along with real time, <see cref="Speed"/> times faster, so the game
/// server's waits (bot fill, countdown, bot thinking, turn limits) pass on their own during a whole match.
/// </summary>
internal sealed class ServerClockPump : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public ServerClockPump(FakeTimeProvider clock, double speed)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(speed);
        Speed = speed;
        _loop = Task.Run(() => RunAsync(clock, _stop.Token));
    }

    /// <summary>Server seconds that pass per real second.</summary>
    public double Speed { get; }

    private async Task RunAsync(FakeTimeProvider clock, CancellationToken stop)
    {
        long last = TimeProvider.System.GetTimestamp();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(10, stop);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            long now = TimeProvider.System.GetTimestamp();
            clock.Advance(TimeProvider.System.GetElapsedTime(last, now) * Speed);
            last = now;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        _stop.Dispose();
    }
}

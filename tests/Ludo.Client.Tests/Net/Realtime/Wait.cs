using System.Diagnostics;
using Ludo.Client.Net.Realtime;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>Steps frames until something has happened over the real sockets, with a generous limit for loaded machines.</summary>
internal static class Wait
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    /// <summary>Runs <paramref name="step"/> as the frame loop would until <paramref name="condition"/> holds.</summary>
    public static async Task Until(Action step, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            step();
            if (condition())
            {
                return;
            }

            if (watch.Elapsed > Timeout)
            {
                throw new TimeoutException($"Gave up waiting for {what}.");
            }

            await Task.Delay(2);
        }
    }

    /// <summary>Runs the frame loop of a client without a stage: its main-thread queue, then its step.</summary>
    public static Task Until(TestMainThread main, KXServer client, Func<bool> condition, string what) =>
        Until(
            () =>
            {
                main.RunPosted();
                client.Step();
            },
            condition,
            what);
}

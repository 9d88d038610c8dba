/*
 * Covers the PortClash helper, which repeats a start when its port turns out to be taken. Retry
 * and RetryAsync call the start again for a clash and let other failures through at once. IsClash
 * judges exceptions, MentionsClash reads a program's output, and StartOrReleaseAsync turns a vague
 * failure into a PortClashException when a given port is held. Counters in the tests show how
 * often a delegate ran. The last two tests use real sockets, bound to port 0 so the system picks a
 * free one.
 */
using System.Net;
using System.Net.Sockets;

using Ludo.TestSupport;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;

namespace Ludo.Server.Tests;

public sealed class PortClashTests
{
    private static SocketException InUse() => new((int)SocketError.AddressAlreadyInUse);

    [Fact]
    public async Task A_start_that_clashes_twice_is_tried_again_until_it_succeeds()
    {
        var calls = 0;

        // Calls 1 and 2 return a faulted task and call 3 returns 3, so result and counter must
        // both be 3.
        var result = await PortClash.RetryAsync(() => ++calls <= 2 ? Task.FromException<int>(InUse()) : Task.FromResult(calls), attempts: 5);

        Assert.Equal((3, 3), (result, calls));
    }

    [Fact]
    public async Task A_failure_that_is_no_clash_is_not_retried()
    {
        var calls = 0;

        // The delegate throws before it returns a task, a path RetryAsync has to handle as it does
        // a faulted task.
        await Assert.ThrowsAsync<InvalidOperationException>(() =>
            PortClash.RetryAsync<int>(() => { calls++; throw new InvalidOperationException("database missing"); }));

        Assert.Equal(1, calls);
    }

    [Fact]
    public async Task The_last_clash_propagates_once_the_attempts_are_spent()
    {
        var calls = 0;

        // The attempts argument counts calls in total, not retries after the first; the last
        // SocketException comes out unwrapped.
        var failure = await Assert.ThrowsAsync<SocketException>(() =>
            PortClash.RetryAsync<int>(() => { calls++; throw InUse(); }, attempts: 3));

        Assert.Equal((3, SocketError.AddressAlreadyInUse), (calls, failure.SocketErrorCode));
    }

    [Fact]
    public void The_synchronous_form_retries_a_clash_and_not_another_failure()
    {
        var calls = 0;
        Assert.Equal("bound", PortClash.Retry(() => ++calls < 2 ? throw InUse() : "bound"));
        Assert.Equal(2, calls);

        calls = 0;
        Assert.Throws<ArgumentException>(() => PortClash.Retry<string>(() => { calls++; throw new ArgumentException("bad"); }));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// A clash is looked for among inner exceptions, including one that is not first in an
    /// AggregateException. Message text alone counts for an IOException but not for an
    /// InvalidOperationException with the same words.
    /// </summary>
    public static TheoryData<Exception, bool> Failures => new()
    {
        { InUse(), true },
        { new IOException("Failed to bind to address http://127.0.0.1:5000.", InUse()), true },
        { new IOException("Failed to bind to address http://127.0.0.1:5000: address already in use."), true },
        { new AggregateException(new TimeoutException(), new InvalidOperationException("start", InUse())), true },
        { new PortClashException("child process: port taken"), true },
        { new HttpListenerException(98, "Address already in use"), true },
        { new SocketException((int)SocketError.ConnectionRefused), false },
        { new IOException("disk full"), false },
        { new InvalidOperationException("Ludo.Server exited with 1: address already in use"), false },
        { new AggregateException(new TimeoutException()), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_clash_is_recognised_however_it_is_wrapped(Exception failure, bool clash) =>
        Assert.Equal(clash, PortClash.IsClash(failure));

    [Theory]
    [InlineData("2026-12-23 LOG:  could not bind IPv4 address \"127.0.0.1\": Address already in use", true)]
    [InlineData("FATAL: database files are incompatible with server", false)]
    public void A_programs_output_is_read_for_a_clash(string output, bool clash) =>
        Assert.Equal(clash, PortClash.MentionsClash(output));

    [Fact]
    public async Task A_start_that_fails_vaguely_while_another_socket_holds_its_port_becomes_a_clash()
    {
        using var holder = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var held = ((IPEndPoint)holder.Client.LocalEndPoint!).Port;
        var released = 0;

        // The cancellation says nothing about a port, so the held one is what makes it a clash;
        // the original failure is kept as the inner exception.
        var clash = await Assert.ThrowsAsync<PortClashException>(() => PortClash.StartOrReleaseAsync(
            () => throw new OperationCanceledException(), () => { released++; return ValueTask.CompletedTask; }, [], [held]));
        Assert.IsType<OperationCanceledException>(clash.InnerException);

        holder.Close();
        // With the port free the same failure comes through as it is. Release ran in both cases,
        // hence the count of 2.
        await Assert.ThrowsAsync<OperationCanceledException>(() => PortClash.StartOrReleaseAsync(
            () => throw new OperationCanceledException(), () => { released++; return ValueTask.CompletedTask; }, [], [held]));
        Assert.Equal(2, released);
    }

    // The shape of the web server's real bind failure, not a hand-made copy of it.
    [Fact]
    public async Task The_web_servers_own_bind_failure_on_a_taken_port_is_a_clash()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        // Start does the binding, so the chosen port can be read only afterwards.
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, port));
        await using var app = builder.Build();

        var failure = await Record.ExceptionAsync(() => app.StartAsync());

        Assert.NotNull(failure);
        Assert.True(PortClash.IsClash(failure), failure.ToString());
    }
}

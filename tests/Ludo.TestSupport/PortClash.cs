using System.Net;
using System.Net.Sockets;

namespace Ludo.TestSupport;

/// <summary>
/// Starts a server on ports chosen before it binds them, again on fresh ports when another process took one
/// in between. A port from <see cref="FreePort"/> is only free at the moment it was found; with many test
/// processes running side by side, one of them can bind the same number before the server does.
/// </summary>
public static class PortClash
{
    private const string AddressInUseText = "address already in use";

    /// <summary>
    /// Runs <paramref name="start"/> up to <paramref name="attempts"/> times while it fails because a port was
    /// already in use; any other failure, and the last clash, propagate. Each call must pick fresh ports and
    /// release whatever it had started before it throws.
    /// </summary>
    public static async Task<T> RetryAsync<T>(Func<Task<T>> start, int attempts = 5)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await start().ConfigureAwait(false);
            }
            catch (Exception failure) when (attempt < attempts && IsClash(failure))
            {
                // The next attempt picks new port numbers.
            }
        }
    }

    /// <inheritdoc cref="RetryAsync{T}(Func{Task{T}}, int)"/>
    public static T Retry<T>(Func<T> start, int attempts = 5)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentOutOfRangeException.ThrowIfLessThan(attempts, 1);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return start();
            }
            catch (Exception failure) when (attempt < attempts && IsClash(failure))
            {
                // The next attempt picks new port numbers.
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="failure"/>, or an exception it wraps, says an address was already in use: a socket
    /// error, the web server's bind failure, an HTTP listener's start, or a <see cref="PortClashException"/>
    /// raised from a child process's output.
    /// </summary>
    public static bool IsClash(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        var pending = new Stack<Exception>([failure]);
        while (pending.TryPop(out var current))
        {
            switch (current)
            {
                case PortClashException:
                case SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }:
                    return true;
                case AggregateException aggregate:
                    foreach (var inner in aggregate.InnerExceptions)
                    {
                        pending.Push(inner);
                    }

                    continue;
            }

            // Kestrel reports a bind clash as an IOException around its own AddressInUseException; the HTTP
            // listener as an HttpListenerException carrying the socket's message only.
            if (current.GetType().Name == "AddressInUseException"
                || (current is IOException or System.ComponentModel.Win32Exception && MentionsClash(current.Message)))
            {
                return true;
            }

            if (current.InnerException is { } wrapped)
            {
                pending.Push(wrapped);
            }
        }

        return false;
    }

    /// <summary>
    /// Runs <paramref name="start"/>; when it fails, runs <paramref name="release"/> and, if the failure does not
    /// say so itself but another program now holds one of the given loopback ports, reports it as a
    /// <see cref="PortClashException"/>. A host whose UDP listener cannot bind stops itself from inside, which only
    /// shows as a cancelled start; a port still taken once the host let go of its own sockets is the cause.
    /// </summary>
    public static async Task StartOrReleaseAsync(Func<Task> start, Func<ValueTask> release, IReadOnlyList<int> tcpPorts, IReadOnlyList<int> udpPorts)
    {
        ArgumentNullException.ThrowIfNull(start);
        ArgumentNullException.ThrowIfNull(release);
        try
        {
            await start().ConfigureAwait(false);
        }
        catch (Exception failure)
        {
            await release().ConfigureAwait(false);
            if (!IsClash(failure) && AnyTaken(tcpPorts, udpPorts))
            {
                throw new PortClashException("A port the server was given was taken by another program before it bound it.", failure);
            }

            throw;
        }
    }

    /// <summary>Whether another socket holds one of these loopback ports: binding it here fails as in use.</summary>
    public static bool AnyTaken(IReadOnlyList<int> tcpPorts, IReadOnlyList<int> udpPorts)
    {
        ArgumentNullException.ThrowIfNull(tcpPorts);
        ArgumentNullException.ThrowIfNull(udpPorts);
        return tcpPorts.Where(port => port > 0).Any(port => Taken(port, SocketType.Stream, ProtocolType.Tcp))
            || udpPorts.Where(port => port > 0).Any(port => Taken(port, SocketType.Dgram, ProtocolType.Udp));
    }

    private static bool Taken(int port, SocketType type, ProtocolType protocol)
    {
        using var probe = new Socket(AddressFamily.InterNetwork, type, protocol);
        try
        {
            probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return false;
        }
        catch (SocketException error) when (error.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return true;
        }
    }

    /// <summary>Whether a program's output says it could not bind because the address was in use.</summary>
    public static bool MentionsClash(string output) => output.Contains(AddressInUseText, StringComparison.OrdinalIgnoreCase);
}

/// <summary>A server (usually a child process) could not start because one of its ports was already taken.</summary>
public sealed class PortClashException : Exception
{
    public PortClashException()
    {
    }

    public PortClashException(string message)
        : base(message)
    {
    }

    public PortClashException(string message, Exception inner)
        : base(message, inner)
    {
    }
}

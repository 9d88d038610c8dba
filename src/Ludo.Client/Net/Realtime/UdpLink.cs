using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ludo.Client.Net.Realtime;

/// <summary>
/// One UDP association with the game server: one datagram is one message, with no length header. The
/// socket is set up on the caller's thread; datagrams are received in an async loop. A failure is reported
/// once through <c>onFailure</c>; a link closed by <see cref="Close"/> reports nothing.
/// </summary>
internal sealed class UdpLink : RealtimeLink, IDisposable
{
    private readonly UdpClient _udp;
    private readonly Action<string> _onText;
    private readonly Action<UdpLink, string> _onFailure;
    private readonly Action<string> _log;
    private readonly CancellationTokenSource _stop = new();

    private UdpLink(UdpClient udp, Action<string> onText, Action<UdpLink, string> onFailure, Action<string> log)
    {
        _udp = udp;
        _onText = onText;
        _onFailure = onFailure;
        _log = log;
    }

    /// <summary>
    /// Resolves <paramref name="host"/>, connects a UDP socket to it and starts receiving. Returns null with
    /// a reason when the name does not resolve or the socket cannot be set up.
    /// </summary>
    public static UdpLink? Open(string host, int port, Action<string> onText, Action<UdpLink, string> onFailure, Action<string> log, out string? failure)
    {
        IPAddress[] addresses;
        try
        {
            addresses = Dns.GetHostAddresses(host);
        }
        catch (SocketException e)
        {
            log($"Connect:Exception:DNS:{e.Message}");
            failure = e.Message;
            return null;
        }

        if (addresses.Length == 0 || addresses[0].AddressFamily is not (AddressFamily.InterNetwork or AddressFamily.InterNetworkV6))
        {
            failure = "No host found";
            return null;
        }

        UdpClient? udp = null;
        try
        {
            udp = new UdpClient(addresses[0].AddressFamily) { EnableBroadcast = true };
            udp.Connect(addresses[0], port);
            var link = new UdpLink(udp, onText, onFailure, log);
            _ = Task.Run(link.ReceiveLoopAsync);
            failure = null;
            return link;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            log($"Connect:Exception:{e.Message}");
            udp?.Dispose();
            failure = e.Message;
            return null;
        }
    }

    public bool IsConnected => !_stop.IsCancellationRequested && _udp.Client is { Connected: true };

    /// <summary>Sends one datagram; a failure closes the link and is reported.</summary>
    public void Send(byte[] datagram)
    {
        try
        {
            _udp.Send(datagram, datagram.Length);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            _log($"Exception e:{e.Message}");
            Fail(e.Message);
        }
    }

    public void Dispose() => Close();

    /// <summary>Ends the link; its loops stop without reporting. The stop source stays undisposed because a loop that is only starting may still read its token.</summary>
    public void Close()
    {
        if (_stop.IsCancellationRequested)
        {
            return;
        }

        _stop.Cancel();
        _udp.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        var token = _stop.Token;
        while (!token.IsCancellationRequested)
        {
            try
            {
                var result = await _udp.ReceiveAsync(token).ConfigureAwait(false);
                _onText(Encoding.UTF8.GetString(result.Buffer));
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.Interrupted && !token.IsCancellationRequested)
            {
                // An interrupted call is not a failure: receive again.
            }
            catch (Exception e) when (token.IsCancellationRequested && e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                _log($"SocketException e:{e.Message}");
                Fail(e.Message);
                return;
            }
        }
    }

    private void Fail(string reason)
    {
        if (!_stop.IsCancellationRequested)
        {
            _onFailure(this, reason);
        }
    }
}

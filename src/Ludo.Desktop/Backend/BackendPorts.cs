using Ludo.Protocol;

namespace Ludo.Desktop.Backend;

/// <summary>The loopback ports of the embedded backend: web service, game server TCP and UDP.</summary>
public sealed record BackendPorts(int Web, int Tcp, int Udp)
{
    public const int DefaultWeb = 7980;

    public static BackendPorts Default { get; } = new(DefaultWeb, LocalDevelopmentDefaults.TcpPort, LocalDevelopmentDefaults.UdpPort);
}

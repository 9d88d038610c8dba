using Ludo.Data;
using Ludo.Data.Compliance;
using Ludo.Protocol.Web;
using Ludo.WebService.Replies;
using Ludo.WebService.Security;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Options;

using SettingsData = Ludo.Protocol.Web.Data;

namespace Ludo.WebService.Settings;

/// <summary>"api/v1/appsetting": the server-side settings the app fetches at start-up.</summary>
public static class SettingsEndpoints
{
    public static IEndpointRouteBuilder MapSettings(this IEndpointRouteBuilder app)
    {
        app.MapSignedApi().MapGet("appsetting", Get);
        return app;
    }

    private static async Task<IResult> Get(
        HttpRequest request, IOptionsSnapshot<SettingsOptions> settings, IOptionsSnapshot<GameServerAddress> gameServer, LudoData data)
    {
        var mode = await data.Policy.ModeAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
        var s = settings.Value;
        var server = gameServer.Value;
        return Reply.Json(new GameSettingData
        {
            status = true,
            message = "",
            data = new SettingsData
            {
                id = 1,
                minVersion = s.MinVersion,
                maxVersion = s.MaxVersion,
                message = s.Message,
                apkUrl = s.ApkUrl,
                ipaUrl = s.IpaUrl,
                maintenance = s.Maintenance,
                minWithdraw = s.MinWithdraw,
                bonusUsedPercent = s.BonusUsedPercent,
                pingInterval = s.PingInterval,
                maxSkipPong = s.MaxSkipPong,
                maxPongTimeout = s.MaxPongTimeout,
                desktopBuild = s.DesktopBuild is { version.Length: > 0 } build ? build : null,
                complianceMode = ComplianceModes.Name(mode),
                servers = Servers(request, server, s.Maintenance),
            },
        });
    }

    // The client connects to the last entry first and moves on to the next one (after the last, the first) while the
    // one it tries does not answer: the peers stand first, so this process is tried first and the others in their order.
    private static List<Server> Servers(HttpRequest request, GameServerAddress server, bool maintenance)
    {
        var own = new GameServerPeer
        {
            Host = string.IsNullOrWhiteSpace(server.PublicHost) ? request.Host.Host : server.PublicHost,
            TcpPort = server.TcpPort,
            UdpPort = server.UdpPort,
        };
        return [.. server.Peers.Where(p => !string.IsNullOrWhiteSpace(p.Host)).Append(own).Select((p, i) => new Server
        {
            id = i + 1, name = "ludo", code = "ludo", host = p.Host, tcp = p.TcpPort, udp = p.UdpPort,
            ws = 0, wss = 0, maintenance = maintenance, status = true,
        })];
    }
}

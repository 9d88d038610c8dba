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
                servers =
                [
                    new Server
                    {
                        id = 1, name = "ludo", code = "ludo", host = string.IsNullOrWhiteSpace(server.PublicHost) ? request.Host.Host : server.PublicHost, tcp = server.TcpPort, udp = server.UdpPort,
                        ws = 0, wss = 0, maintenance = s.Maintenance, status = true,
                    },
                ],
            },
        });
    }
}

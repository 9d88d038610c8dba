using System.Net;

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;

namespace Ludo.WebService.Tests.Support;

/// <summary>
/// Gives a call of the in-memory test server the network peer named in its "X-Test-Peer" header, as if it had come
/// from that address, before anything of the service sees it (a real socket's peer cannot be chosen by the caller).
/// </summary>
internal sealed class TestPeer : IStartupFilter
{
    public const string Header = "X-Test-Peer";

    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        app.Use((context, following) =>
        {
            if (IPAddress.TryParse(context.Request.Headers[Header].ToString(), out var peer))
            {
                context.Connection.RemoteIpAddress = peer;
                context.Request.Headers.Remove(Header);
            }

            return following(context);
        });
        next(app);
    };
}

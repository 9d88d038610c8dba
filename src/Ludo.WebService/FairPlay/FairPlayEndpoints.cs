using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Routing;

namespace Ludo.WebService.FairPlay;

/// <summary>Fair play: the public verification page of a finished match and its in-browser check.</summary>
public static class FairPlayEndpoints
{
    public static IEndpointRouteBuilder MapFairPlay(this IEndpointRouteBuilder app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapGet(FairPage.ScriptPath, FairPage.Script);
        app.MapGet(FairPage.Path + "{room}", FairPage.ShowAsync);
        return app;
    }
}

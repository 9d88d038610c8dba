using Ludo.Protocol.Web;

namespace Ludo.Client.Promotions;

/// <summary>Reads the replies of the banner endpoints.</summary>
public static class BannerReplies
{
    /// <summary>The reply's items, each picture a web address (a bare file name lies in <paramref name="folder"/>); none when refused or unreadable.</summary>
    public static List<AdQv> Read(string? reply, string folder)
    {
        if (WebJson.TryRead<ApiBase>(reply) is not { status: true } answer)
        {
            return [];
        }

        List<AdQv> items;
        try
        {
            items = answer.DataAs<List<AdQv>>() ?? [];
        }
        catch (System.Text.Json.JsonException)
        {
            return [];
        }

        foreach (AdQv item in items)
        {
            if (!item.img.Contains("http://", StringComparison.Ordinal) && !item.img.Contains("https://", StringComparison.Ordinal))
            {
                item.img = folder + item.img;
            }
        }

        return items;
    }
}

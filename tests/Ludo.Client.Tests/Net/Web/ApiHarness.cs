using System.Collections.Concurrent;

using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Client.Platform;
using Ludo.Protocol.Web;

namespace Ludo.Client.Tests.Net.Web;

internal sealed class FakeDevice : IDeviceInfo
{
    public string ProductName => "Ludo";

    public string OperatingSystem => "Linux 6.1";

    public string DeviceModel => "test-box (X64)";

    public string DeviceUniqueIdentifier => "device-1";
}

internal sealed class RecordingRealtime : IRealtimeSession
{
    public List<string> Calls { get; } = [];

    public void setServer(GameSettingData? settings) => Calls.Add(nameof(setServer));

    public void reConnection() => Calls.Add(nameof(reConnection));

    public void getUserProfile() => Calls.Add(nameof(getUserProfile));
}

/// <summary>Account calls wired to a test peer that answers by path, with a player state of their own.</summary>
internal sealed class ApiHarness : IAsyncDisposable
{
    public ApiHarness()
    {
        Peer = new HttpTestPeer(Route);
        Web = new WebHarness(baseUrl: Peer.BaseUrl);
        Web.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "tok-1");
        Cache = Web.NewCache();
        Api = NewApi();
    }

    public WebHarness Web { get; }

    public HttpTestPeer Peer { get; }

    public CacheService Cache { get; }

    public ApiManager Api { get; }

    public PlayerState Player { get; } = new();

    public RecordingRealtime Realtime { get; } = new();

    /// <summary>The JSON each path answers with; a path without one answers 404.</summary>
    public ConcurrentDictionary<string, string> Replies { get; } = new();

    public FakeScheduler Scheduler => Web.Scheduler;

    /// <summary>The requests to <paramref name="path"/> so far.</summary>
    public List<ReceivedRequest> RequestsTo(string path) =>
        Peer.Requests.Where(r => r.RawUrl.Split('?')[0] == "/" + path).ToList();

    /// <summary>A second app run over the same preference store (and, unless given its own, the same player state).</summary>
    public ApiManager NewApi(PlayerState? player = null) =>
        new(Web.Web, Web.NewCache(), player ?? Player, Web.Preferences, new FakeDevice(), WebHarness.Version, WebHarness.Platform) { Realtime = Realtime };

    public async ValueTask DisposeAsync()
    {
        await Peer.DisposeAsync();
        Web.Dispose();
    }

    private PeerReply Route(ReceivedRequest request) =>
        Replies.TryGetValue(request.RawUrl.Split('?')[0].TrimStart('/'), out var json)
            ? PeerReply.Json(json)
            : PeerReply.Json("""{"status":false,"message":"no such path"}""", 404);
}

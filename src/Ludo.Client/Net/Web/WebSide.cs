using Ludo.Client.Model;
using Ludo.Client.Platform;

namespace Ludo.Client.Net.Web;

/// <summary>
/// The client's web side wired together once by the composition root: the request layer, the expiring
/// cache and the account calls, sharing one main thread, preference store, clock and log.
/// </summary>
public sealed class WebSide : IDisposable
{
    private readonly IPreferences _preferences;
    private readonly TimeProvider _clock;
    private readonly string _dataFolder;

    public WebSide(
        WebRequestSettings settings,
        PlayerState player,
        StoredDataCipherSettings cipher,
        IWebScheduler scheduler,
        IPreferences preferences,
        IWebLog log,
        TimeProvider clock,
        IDeviceInfo device,
        HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _preferences = preferences;
        _clock = clock;
        _dataFolder = settings.DataFolder;
        Requests = new WebRequests(settings, scheduler, preferences, log, handler, clock);
        Cache = new CacheService(preferences, new StoredDataCipher(cipher), clock);
        Api = new ApiManager(Requests, Cache, player, preferences, device, settings.AppVersion, settings.PlatformName);
    }

    public WebRequests Requests { get; }

    public CacheService Cache { get; }

    public ApiManager Api { get; }

    /// <summary>A picture cache that shows pictures made by <paramref name="decoder"/>.</summary>
    public PictureCache<TPicture> Pictures<TPicture>(IPictureDecoder<TPicture> decoder)
        where TPicture : class =>
        new(Requests, _preferences, _clock, decoder, _dataFolder);

    public void Dispose() => Requests.Dispose();
}

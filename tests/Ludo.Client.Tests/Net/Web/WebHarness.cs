/*
 * Builds a complete request layer for one test, with its scheduler, preferences, log, clock and
 * data folder open to inspection. Replies reach their callbacks when the test runs the Scheduler,
 * and time-dependent results follow Clock, which moves only when advanced. Dispose must be called,
 * since the constructor creates a real folder on disk.
 */
using Ludo.Client.Net.Web;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>A request layer wired to a test's main thread, memory preferences, a fake clock and a temp data folder.</summary>
internal sealed class WebHarness : IDisposable
{
    public const string Secret = "4815162342";
    public const string Version = "1.5";
    public const string Platform = "Linux";

    public const string DefaultBaseUrl = "http://127.0.0.1:7980/";

    public WebHarness(string? pinnedKey = null, string baseUrl = DefaultBaseUrl, FakeTimeProvider? clock = null, TimeSpan? timeout = null)
    {
        Clock = clock ?? NewClock();
        DataFolder = Directory.CreateTempSubdirectory("ludo-web-").FullName;
        var settings = new WebRequestSettings
        {
            BaseUrl = baseUrl,
            AppVersion = Version,
            SignatureSecret = Secret,
            DataFolder = DataFolder,
            PlatformName = Platform,
            PinnedPublicKey = pinnedKey,
        };
        // With no timeout given, the settings keep their own default. Scheduler, Preferences and
        // Log are already set here, because property initializers run before the constructor's
        // body.
        Web = new WebRequests(
            timeout is { } limit ? settings with { RequestTimeout = limit } : settings,
            Scheduler,
            Preferences,
            Log,
            clock: Clock);
    }

    public FakeScheduler Scheduler { get; } = new();

    public MemoryPreferences Preferences { get; } = new();

    public ListLog Log { get; } = new();

    public FakeTimeProvider Clock { get; }

    public string DataFolder { get; }

    public WebRequests Web { get; }

    /// <summary>The fake clock a harness starts on, for a test that shares it with a service.</summary>
    public static FakeTimeProvider NewClock() => new(new DateTimeOffset(2026, 12, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Each call gives a new service over the same preferences and clock, so a second cache can
    /// read what the first one stored.
    /// </summary>
    public CacheService NewCache() =>
        new(Preferences, new StoredDataCipher(StoredDataCipherSettings.Development), Clock);

    public void Dispose()
    {
        // The request layer is disposed before the scheduler it was given, and the folder with
        // whatever the test left in it is deleted last.
        Web.Dispose();
        Scheduler.Dispose();
        Directory.Delete(DataFolder, true);
    }
}

/*
 * Exercises the path from a location service through LocationUtility to a callback, then the
 * parsing of the desktop position setting and the service built on it. The LocationUtility tests
 * script the service's outcome and run it on the headless host's clock, so waiting for a fix takes
 * no real time. A reading comes back through a callback while that clock is advanced. The desktop
 * tests use no host: they check LocationSetting.Parse and feed a fake clock to
 * ConfiguredLocationService.
 */
using Ludo.Client.Platform;
using Ludo.Client.Services.Location;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Services.Location;

public sealed class LocationUtilityTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so the clock and the log start fresh
    /// and the counts below belong to one case.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// The service reads time from the host's clock, the same one Read advances, so its
    /// initialising period passes in step with the utility's wait.
    /// </summary>
    private ScriptedLocationService Service(LocationServiceStatus outcome = LocationServiceStatus.Running, double initialising = 0, bool enabled = true) =>
        new(() => _host.Clock.Time) { Outcome = outcome, InitialisingSeconds = initialising, isEnabledByUser = enabled };

    /// <summary>
    /// Returns null when no answer came within the given seconds. The default of 10 lies beyond the
    /// five-second limit, so a timeout is reported before this returns.
    /// </summary>
    private LocationData? Read(LocationUtility location, double seconds = 10)
    {
        LocationData? reading = null;
        location.GetLocation(_host.Stage.SceneRoot, r => reading = r);
        _host.Advance(seconds);
        return reading;
    }

    /// <summary>
    /// The last column counts service starts: a refused permission ends the reading before any
    /// start. In the timeout row 99 seconds of initialising outlast the wait, so the scripted
    /// Running outcome is not reached.
    /// </summary>
    [Theory]
    [InlineData(false, LocationServiceStatus.Running, 0, LocationUtility.PermissionDenied, "Location Permission Denied", 0)]
    [InlineData(true, LocationServiceStatus.Failed, 0, LocationUtility.UnableToGetLocation, "Location Failed", 1)]
    [InlineData(true, LocationServiceStatus.Stopped, 0, LocationUtility.ConnectionLost, "Location Stopped", 1)]
    [InlineData(true, LocationServiceStatus.Running, 99, LocationUtility.TimedOut, "Location Timed Out", 1)]
    public void A_reading_without_a_fix_fails_with_its_reason_and_is_not_kept(
        bool enabled, LocationServiceStatus outcome, double initialising, string error, string logged, int starts)
    {
        var service = Service(outcome, initialising, enabled);
        var location = new LocationUtility(service, _log.Add);

        var reading = Read(location);

        Assert.Equal((LocationData.FAILED, error), (reading!.result, reading.error));
        Assert.Contains(logged, _log);
        Assert.Equal(starts, service.Starts);
        Assert.Null(location.locationData);
        // A second reading starts the service again (1 becomes 2, and 0 stays 0), which shows that
        // the failure was not cached.
        Read(location);
        Assert.Equal(starts * 2, service.Starts);
    }

    [Fact]
    public void The_service_may_initialise_for_up_to_five_seconds()
    {
        var location = new LocationUtility(Service(initialising: 4.5), _log.Add);

        LocationData? reading = null;
        location.GetLocation(_host.Stage.SceneRoot, r => reading = r);
        _host.Advance(4.4);
        Assert.Null(reading);
        _host.Advance(2);

        Assert.Equal(LocationData.SUCCESS, reading!.result);
        // Five lines fit one look per second at 0, 1, 2, 3 and 4 seconds, with 4.5 not yet reached
        // at the last of them.
        Assert.Equal(5, _log.Count(line => line == "Location Intializing"));
    }

    [Fact]
    public void A_fix_is_kept_and_handed_out_at_once_until_it_is_dropped()
    {
        var service = Service(initialising: 1);
        var location = new LocationUtility(service);

        var first = Read(location);
        Assert.False(service.Running);
        LocationData? again = null;
        // The clock is not advanced here, so the callback has to run inside the call itself.
        location.GetLocation(_host.Stage.SceneRoot, r => again = r);

        Assert.Same(first, again);
        Assert.Equal(1, service.Starts);
        Assert.Equal(first!.locationInfo, location.HeldFix);

        location.DropCachedFix();
        var fresh = Read(location);
        Assert.Equal(2, service.Starts);
        // The scripted latitude is 19 plus the number of starts: 20 for the first fix, 21 for the
        // fresh one.
        Assert.NotEqual(first.locationInfo!.latitude, fresh!.locationInfo!.latitude);
    }

    [Theory]
    [InlineData("19.0760,72.8777", true, 19.076, 72.8777)]
    [InlineData(" 28.61 , 77.21 ", true, 28.61, 77.21)]
    [InlineData("off", false, null, null)]
    [InlineData("none", true, null, null)]
    public void The_desktop_position_setting_is_a_point_off_or_none(string text, bool enabled, double? latitude, double? longitude)
    {
        var setting = LocationSetting.Parse(text)!;

        // "off" and "none" both leave the position null, and Enabled alone tells them apart.
        Assert.Equal(enabled, setting.Enabled);
        Assert.Equal(latitude, setting.Position?.Latitude);
        Assert.Equal(longitude, setting.Position?.Longitude);
    }

    [Theory]
    [InlineData("")]
    [InlineData("91,0")]
    [InlineData("19.07")]
    [InlineData("north,east")]
    public void A_position_setting_of_no_known_form_is_refused(string text)
    {
        Assert.Null(LocationSetting.Parse(text));
    }

    [Fact]
    public void The_desktop_service_reports_the_configured_point_and_fails_without_one()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.FromUnixTimeSeconds(1_800_000_000));
        var configured = new ConfiguredLocationService(new LocationSetting(), clock);
        var missing = new ConfiguredLocationService(LocationSetting.Parse("none")!, clock);

        configured.StartService();
        missing.StartService();

        Assert.Equal(LocationServiceStatus.Running, configured.status);
        // The fake clock stands still unless advanced, so the timestamp can be compared exactly.
        // The point comes from the setting's defaults.
        Assert.Equal((19.076, 72.8777, 1_800_000_000d), (configured.lastData!.latitude, configured.lastData.longitude, configured.lastData.timestamp));
        Assert.Equal(LocationServiceStatus.Failed, missing.status);
    }
}

/*
 * Drives the account API against canned JSON replies and checks what reaches the callbacks, the
 * player state, the stored values and the request bodies. A test sets a reply for a path, makes a
 * call, then pumps the scheduler with RunUntilAsync until a captured variable changes, because
 * posted callbacks run only while the test pumps. An assertion made straight after a call, with no
 * pumping between, therefore shows that the answer came synchronously from something already held.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;
using Ludo.Protocol.Web;

using SettingsData = Ludo.Protocol.Web.Data;
using WebServer = Ludo.Protocol.Web.Server;

namespace Ludo.Client.Tests.Net.Web;

[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class ApiManagerTests : IAsyncLifetime
{
    /// <summary>
    /// Written without a leading slash because it keys both the canned replies and the lookup of
    /// received requests; the raw URL on the wire does start with one.
    /// </summary>
    private const string WalletPath = "api/v1/user/wallet";
    private const string ProfilePath = "api/v1/user/profile";

    /// <summary>
    /// xunit builds a new instance of the class per test, so replies, preferences and recorded
    /// requests do not leak from one test to the next.
    /// </summary>
    private readonly ApiHarness _h = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await _h.DisposeAsync();

    [Fact]
    public async Task Wallet_is_served_from_the_held_one_until_a_refresh_fetches_it_again()
    {
        _h.Replies[WalletPath] = """{"status":true,"code":200,"data":{"totalAmount":150.5,"cashAmount":100,"depositeAmount":40.5,"referralAmount":0,"bonusAmount":10}}""";
        var delivered = new List<Wallet>();
        var announced = 0;
        // Counted apart from the callback, so the test can tell a mere delivery from a change of
        // the player's wallet.
        _h.Player.WalletChanged += _ => announced++;

        _h.Api.getWallet(delivered.Add);
        await _h.Scheduler.RunUntilAsync(() => delivered.Count == 1);
        // Nothing pumps the scheduler before the next assertion, so the held wallet must be
        // delivered inside this call. Deliveries rise to 2 while requests and announcements stay
        // at 1.
        _h.Api.getWallet(delivered.Add);
        Assert.Equal(2, delivered.Count);
        Assert.Single(_h.RequestsTo(WalletPath));
        Assert.Equal(1, announced);

        // A refresh skips the held wallet: third delivery, second request, second announcement.
        _h.Api.refreshWallet(delivered.Add);
        await _h.Scheduler.RunUntilAsync(() => delivered.Count == 3);

        Assert.Equal(2, _h.RequestsTo(WalletPath).Count);
        Assert.Equal(2, announced);
        Assert.Same(delivered[^1], _h.Player.Wallet);
        Assert.Equal(40.5m, delivered[^1].depositeAmount);
        // The caller passes no token; the API adds the stored one as a form field.
        Assert.Equal("token=tok-1", _h.RequestsTo(WalletPath)[0].BodyText);
    }

    [Theory]
    [InlineData(ProfilePath)]
    [InlineData(WalletPath)]
    public async Task A_reply_refusing_the_token_signs_the_player_out(string path)
    {
        // The 403 that matters here is the code inside the JSON envelope. The test below sends 500
        // in the same place and the player stays signed in.
        _h.Replies[path] = """{"status":false,"code":403,"message":"Session expired"}""";
        // Set beforehand so that the null check at the end proves that signing out cleared the
        // user.
        _h.Player.SetUser(new User { id = 3 });
        var signedOut = false;
        _h.Api.OnSignedOut += () => signedOut = true;

        if (path == ProfilePath)
        {
            _h.Api.getProfile(_ => Assert.Fail("no profile"));
        }
        else
        {
            _h.Api.getWallet(_ => Assert.Fail("no wallet"));
        }

        await _h.Scheduler.RunUntilAsync(() => signedOut);
        Assert.False(_h.Web.Preferences.HasKey(Constants.PKeys.ACCESS_TOKEN));
        Assert.Null(_h.Player.User);
    }

    [Fact]
    public async Task A_refusal_with_another_code_leaves_the_player_signed_in_and_calls_nothing()
    {
        _h.Replies[ProfilePath] = """{"status":false,"code":500,"message":"busy"}""";
        var signedOut = false;
        var delivered = false;
        _h.Api.OnSignedOut += () => signedOut = true;
        // Shares its flag with the getProfile callback, so either route of delivery would fail the
        // test.
        _h.Player.UserChanged += _ => delivered = true;

        _h.Api.getProfile(_ => delivered = true);
        // This refusal runs no callback, so there is nothing of the call itself to wait for; the
        // "Received" log line is the sign that the reply has come in.
        await _h.Scheduler.RunUntilAsync(() => _h.Web.Log.Lines.Any(l => l.StartsWith("Received", StringComparison.Ordinal)));

        Assert.False(signedOut);
        Assert.False(delivered);
        Assert.Equal("tok-1", _h.Web.Preferences.GetString(Constants.PKeys.ACCESS_TOKEN));
    }

    [Fact]
    public async Task A_fetched_profile_is_answered_from_the_device_for_seven_days_even_after_a_restart()
    {
        _h.Replies[ProfilePath] = """{"status":true,"data":{"id":42,"fullName":"Asha","token":"tok-1","social":[{"socialType":4}]}}""";
        User? first = null;
        _h.Api.getProfile(u => first = u);
        await _h.Scheduler.RunUntilAsync(() => first is not null);

        User? again = null;
        _h.Web.Clock.Advance(TimeSpan.FromDays(5));
        // A new manager on the same harness plays the restarted app. It answers without pumping,
        // and the single recorded request confirms that the profile came from storage, five days
        // into its seven.
        _h.NewApi().getProfile(u => again = u);

        Assert.Equal(42, again?.id);
        Assert.Equal(Social.SocialType.MOBILE_OTP, again?.social?[0].socialType);
        Assert.Same(again, _h.Player.User);
        Assert.Single(_h.RequestsTo(ProfilePath));
    }

    [Fact]
    public async Task A_saved_profile_change_updates_the_stored_copy_and_is_delivered()
    {
        // The reply carries no profile data, so the new name and picture asserted below can only
        // come from the fields that were sent, applied to the stored copy.
        _h.Replies["api/v1/user/profileupdate"] = """{"status":true,"message":"Saved"}""";
        _h.Cache.updateProfile(new User { id = 5, fullName = "Old", image = "3" }, CacheService.Never);
        User? raised = null;
        string? reply = null;
        _h.Player.UserChanged += u => raised = u;

        _h.Api.updateProfile(new Dictionary<string, string> { ["fullName"] = "New Name", ["image"] = "7" }, r => reply = r, e => Assert.Fail(e));
        await _h.Scheduler.RunUntilAsync(() => reply is not null);

        Assert.Equal(("New Name", "7"), (raised?.fullName, raised?.image));
        Assert.Equal("New Name", _h.Cache.getProfile()?.fullName);
        // Form encoding turns the space into a plus sign, and the token follows the caller's own
        // fields.
        Assert.Equal("fullName=New+Name&image=7&token=tok-1", _h.RequestsTo("api/v1/user/profileupdate")[0].BodyText);
    }

    [Fact]
    public async Task Settings_are_held_then_the_game_server_is_chosen_and_connected()
    {
        _h.Replies["api/v1/appsetting"] = """{"status":true,"data":{"maxVersion":1.5,"minWithdraw":100.25,"servers":[{"name":"ludo","host":"127.0.0.1","tcp":9933}]}}""";
        var update = new FakeUpdate();
        var api = _h.NewApi();
        // The stub reports version 1.4, below the 1.5 that appears both in the request and as
        // maxVersion in the reply, and the test expects it to be deleted.
        api.DownloadedUpdate = update;
        string? result = null;

        api.getGameSetting(r => result = r);
        await _h.Scheduler.RunUntilAsync(() => result is not null);

        Assert.Equal(9933, _h.Player.Settings?.data?.servers?[0].tcp);
        Assert.Equal(100.25m, _h.Player.Settings?.data?.minWithdraw);
        // Order counts: the server has to be set before the connection is made.
        Assert.Equal(["setServer", "reConnection"], _h.Realtime.Calls);
        Assert.True(update.Deleted);
        Assert.EndsWith("?_version=1.5&_platform=Linux", _h.RequestsTo("api/v1/appsetting")[0].RawUrl, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Lottery_information_is_stored_for_the_day_and_a_failure_answers_null()
    {
        _h.Replies["api/v1/lottery/today-lottery-info"] = """{"status":true,"data":{"score":75,"lotteries":[{"id":1,"name":"Bronze","targetAmount":100,"prize":10}],"winners":[]}}""";
        var answers = new List<LotteryInfo?>();

        _h.Api.getLotteryInfos("tok-1", answers.Add);
        await _h.Scheduler.RunUntilAsync(() => answers.Count == 1);
        // With no canned reply left the second request fails. The count reaches 2 only because a
        // failure also runs the callback, with null.
        _h.Replies.Clear();
        _h.Api.getLotteryInfos("tok-1", answers.Add);
        await _h.Scheduler.RunUntilAsync(() => answers.Count == 2);

        Assert.Equal("Bronze", answers[0]?.lotteries?[0].name);
        Assert.Null(answers[1]);
        // The failed call neither fell back to the stored copy nor erased it: the caller got null
        // while the cache still holds the score of 75.
        Assert.Equal(75f, _h.Cache.getLotteryInfo()?.score);
    }

    [Fact]
    public async Task A_successful_lottery_claim_asks_the_game_server_for_the_profile()
    {
        _h.Replies["api/v1/lottery/claim-lottery-prize"] = """{"status":true,"message":"Claimed"}""";
        ApiBase? reply = null;

        _h.Api.lotteryClaim("tok-1", 17, r => reply = r);
        await _h.Scheduler.RunUntilAsync(() => reply is not null);

        Assert.Equal("Claimed", reply?.message);
        // The claim reply brings no profile, so a refresh is requested over the realtime
        // connection instead of by another web call.
        Assert.Equal(["getUserProfile"], _h.Realtime.Calls);
        Assert.Equal("token=tok-1&winnerId=17", _h.RequestsTo("api/v1/lottery/claim-lottery-prize")[0].BodyText);
    }

    [Fact]
    public async Task The_install_report_sends_version_code_150_for_version_1_5_and_marks_the_install_reported()
    {
        _h.Replies["api/v1/installreferrer"] = """{"status":true}""";

        _h.Api.referralInstall(42);
        // referralInstall takes no callback here, so the stored mark is the only thing to wait
        // for.
        await _h.Scheduler.RunUntilAsync(() => _h.Web.Preferences.HasKey(Constants.PKeys.oldUser));

        // Parsed into fields so that the test does not depend on their order.
        var form = System.Web.HttpUtility.ParseQueryString(_h.RequestsTo("api/v1/installreferrer")[0].BodyText);
        Assert.Equal("150", form["versionCode"]);
        Assert.Equal("1.5", form["versionName"]);
        Assert.Equal("42", form["userId"]);
        Assert.Equal("Linux", form["platform"]);
        Assert.Equal(_h.Web.Clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), form["appInstallTime"]);
        Assert.Equal("true", _h.Web.Preferences.GetString(Constants.PKeys.oldUser));
    }

    /// <summary>
    /// The version is read as a decimal number, not as dotted parts: 1.15 gives 115 and so ranks
    /// below 1.5, which gives 150. Text that is not a number gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("1.5", "150")]
    [InlineData("1.15", "115")]
    [InlineData("2", "200")]
    [InlineData("beta", "0")]
    public void Version_code_is_the_version_times_100(string version, string expected) =>
        Assert.Equal(expected, ApiManager.VersionCode(version));

    [Fact]
    public async Task Profile_picture_upload_signs_the_stored_token_and_raises_the_outcome()
    {
        _h.Replies["api/v1/profileimageupdate"] = """{"status":true,"data":"http://x/p.jpg"}""";
        string? outcome = null;
        _h.Web.Web.UploadImageDone += o => outcome = o;

        _h.Web.Web.UploadFileByte([0xFF, 0xD8, 0xFF]);
        await _h.Scheduler.RunUntilAsync(() => outcome is not null);

        var request = Assert.Single(_h.RequestsTo("api/v1/profileimageupdate"));
        Assert.Equal("/api/v1/profileimageupdate", request.RawUrl);
        // The token part comes first and has no file name; the picture follows under a fixed one.
        Assert.Equal([("token", null), ("file", "1.jpg")], WebRequestsTests.PartNames(request));
        // The expected signature is worked out from the token field alone; the file part is not
        // passed as a signed field.
        Assert.Equal(SignatureOracle.For(request, ("token", "tok-1")), request.Authorization);
        // Listeners get the reply body as raw text and must parse it themselves.
        Assert.Equal("""{"status":true,"data":"http://x/p.jpg"}""", outcome);
    }

    /// <summary>
    /// Records the deletion in a flag, so no real file is needed.
    /// </summary>
    private sealed class FakeUpdate : IDownloadedUpdate
    {
        public string? versionName => "1.4";

        public bool Deleted { get; private set; }

        public void Delete() => Deleted = true;
    }
}

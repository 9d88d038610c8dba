/*
 * Runs the client's account calls against a web service started inside the test process.
 * InitializeAsync starts the service first, because the client needs its address, and then builds
 * the API on top. Await and Reply turn callback calls into awaitable ones by pumping the scheduler
 * until an answer arrives. Calls on behalf of a player need SignUpAsync first, which stores the
 * token they send.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Model;
using Ludo.Client.Net.Web;
using Ludo.Client.Tests.Support;
using Ludo.Protocol.Web;

using Microsoft.Extensions.Time.Testing;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>The account calls against the real web service: every one must carry a signature it accepts.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class LiveServiceTests : IAsyncLifetime
{
    private const string MobileNo = "9876543210";

    /// <summary>
    /// Filled in by InitializeAsync, since starting the service is asynchronous and cannot happen
    /// in a constructor.
    /// </summary>
    private WebHarness _web = null!;
    private InProcessBackend _service = null!;
    /// <summary>
    /// Shared by the service and the client, so both sides agree on the time.
    /// </summary>
    private readonly FakeTimeProvider _clock = WebHarness.NewClock();
    private readonly PlayerState _player = new();
    private ApiManager _api = null!;

    public async Task InitializeAsync()
    {
        // Only the web side is started. It gets the same secret as the client harness; otherwise
        // it would refuse the client's signatures.
        _service = await InProcessBackend.StartAsync(new InProcessBackendOptions { GameServer = false, Secret = WebHarness.Secret, Clock = _clock });
        _web = new WebHarness(baseUrl: _service.BaseUrl, clock: _clock);
        _api = new ApiManager(_web.Web, _web.NewCache(), _player, _web.Preferences, new FakeDevice(), WebHarness.Version, WebHarness.Platform);
    }

    public async Task DisposeAsync()
    {
        // The client goes first, while the service it talks to is still running.
        _web.Dispose();
        await _service.DisposeAsync();
    }

    /// <summary>
    /// Null means "not answered yet", hence the class constraint. A call that never answers, or
    /// answers null, ends in the scheduler's timeout.
    /// </summary>
    private async Task<T> Await<T>(Action<Action<T>> call)
        where T : class
    {
        T? result = null;
        call(r => result = r);
        await _web.Scheduler.RunUntilAsync(() => result is not null);
        return result!;
    }

    /// <summary>
    /// Success and error text land in the same variable, so a caller must check the status of the
    /// returned envelope. Text that is not an envelope throws, with the text in the message.
    /// </summary>
    private async Task<ApiBase> Reply(Action<Action<string>, Action<string>> call)
    {
        string? text = null;
        call(t => text = t, e => text = e);
        await _web.Scheduler.RunUntilAsync(() => text is not null);
        return WebJson.TryRead<ApiBase>(text) ?? throw new InvalidOperationException("not an envelope: " + text);
    }

    private async Task SignUpAsync()
    {
        var token = await OtpSignUp.RegisterAsync(_service, _api, MobileNo, "Asha Rao", done => _web.Scheduler.RunUntilAsync(done));
        // The API reads its token from the preferences, so later calls act for this player.
        _web.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, token);
    }

    [Fact]
    public async Task A_new_player_signs_up_and_every_account_call_is_accepted()
    {
        // Asked for before signing up: settings must be available without a token.
        var settings = await Await<string>(done => _api.getGameSetting(done));
        Assert.Contains(_player.Settings?.data?.servers ?? [], s => s.name == "ludo");
        Assert.NotNull(WebJson.TryRead<GameSettingData>(settings));

        await SignUpAsync();

        var user = await Await<User>(done => _api.getProfile(done));
        Assert.Equal(("Asha Rao", MobileNo), (user.fullName, user.mobileNo));

        var wallet = await Await<Wallet>(done => _api.getWallet(done));
        Assert.Same(wallet, _player.Wallet);

        var saved = await Reply((ok, error) => _api.updateProfile(
            new Dictionary<string, string> { ["fullName"] = "Asha R", ["image"] = "3" }, ok, error));
        Assert.True(saved.status, saved.message);
        // No profile is fetched after the update, so the player state was changed by the update
        // call itself.
        Assert.Equal("Asha R", _player.User?.fullName);

        // Reports through no callback; the stored mark shows that the service accepted it.
        _api.referralInstall(user.id);
        await _web.Scheduler.RunUntilAsync(() => _web.Preferences.HasKey(Constants.PKeys.oldUser));
    }

    [Fact]
    public async Task An_uploaded_profile_picture_is_then_shown_from_its_address_and_kept_on_the_device()
    {
        await SignUpAsync();
        string? outcome = null;
        _web.Web.UploadImageDone += o => outcome = o;

        using var bitmap = new SkiaSharp.SKBitmap(32, 32);
        using var png = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        _web.Web.UploadFileByte(png.ToArray());
        await _web.Scheduler.RunUntilAsync(() => outcome is not null);
        var uploaded = WebJson.TryRead<ApiBase>(outcome);
        Assert.True(uploaded?.status, outcome);
        // The envelope's data is a plain JSON string here, the address of the stored picture.
        var address = uploaded!.data!.GetValue<string>();

        // Uses the same preferences and data folder as the client, so the test can look up what
        // was kept.
        var pictures = new PictureCache<FakePicture>(_web.Web, _web.Preferences, _web.Clock, new FakeDecoder(), _web.DataFolder);
        var shown = new List<FakePicture?>();
        pictures.loadImage(address, null, shown.Add);
        await _web.Scheduler.RunUntilAsync(() => shown.Count == 1);

        Assert.NotNull(shown[0]);
        // The preference named after the picture's address holds the path of the local file.
        Assert.True(File.Exists(_web.Preferences.GetString(address)));
    }

    [Fact]
    public async Task A_refused_token_signs_the_player_out_and_a_wrong_secret_is_refused_in_the_service_s_words()
    {
        // Stored directly in place of signing up, so the service receives a token it did not
        // issue.
        _web.Preferences.SetString(Constants.PKeys.ACCESS_TOKEN, "not-a-token");
        var signedOut = false;
        _api.OnSignedOut += () => signedOut = true;
        _api.getProfile();
        await _web.Scheduler.RunUntilAsync(() => signedOut);
        Assert.False(_web.Preferences.HasKey(Constants.PKeys.ACCESS_TOKEN));

        // A second client for the same service that differs in its signing secret, so its
        // signatures cannot match.
        using var wrongSecret = new WebRequests(
            new WebRequestSettings { BaseUrl = _service.BaseUrl, AppVersion = "1.5", SignatureSecret = "1111111111", DataFolder = _web.DataFolder },
            _web.Scheduler,
            _web.Preferences,
            _web.Log);
        string? error = null;
        // The success callback does nothing, so an accepted request would leave the error null and
        // the wait would time out.
        wrongSecret.wsPost(wrongSecret.Urls.GET_MOBILE_OTP, new Dictionary<string, string> { ["mobileNo"] = MobileNo }, _ => { }, e => error = e);
        await _web.Scheduler.RunUntilAsync(() => error is not null);
        Assert.Equal("This request could not be verified. Please update the app.", error);
    }
}

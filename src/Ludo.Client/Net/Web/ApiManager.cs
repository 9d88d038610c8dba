using System.Globalization;

using Ludo.Client.Model;
using Ludo.Client.Platform;
using Ludo.Protocol.Web;

namespace Ludo.Client.Net.Web;

/// <summary>
/// The account calls of the web service: sign-in by mobile OTP, registration, settings, profile, wallet,
/// lottery and the install report. Each runs one request of <see cref="WebRequests"/> and answers on the
/// main thread; profile and wallet are served from what is held when possible. Every reply that brings a
/// player, wallet or settings lands in the run's <see cref="PlayerState"/>; a reply refusing the player's
/// token signs the player out.
/// </summary>
public sealed class ApiManager
{
    private readonly WebRequests _web;
    private readonly CacheService _cache;
    private readonly PlayerState _player;
    private readonly IPreferences _preferences;
    private readonly IDeviceInfo _device;
    private readonly string _appVersion;
    private readonly string _platformName;

    public ApiManager(
        WebRequests web,
        CacheService cache,
        PlayerState player,
        IPreferences preferences,
        IDeviceInfo device,
        string appVersion,
        string platformName)
    {
        _web = web;
        _cache = cache;
        _player = player;
        _preferences = preferences;
        _device = device;
        _appVersion = appVersion;
        _platformName = platformName;
    }

    /// <summary>The realtime session told about new settings and asked for the profile after a lottery claim.</summary>
    public IRealtimeSession? Realtime { get; set; }

    /// <summary>The downloaded self-update package, cleared once the running app is that version.</summary>
    public IDownloadedUpdate? DownloadedUpdate { get; set; }

    /// <summary>
    /// Raised after a reply refused the player's token and the player was signed out here (token, held
    /// player, wallet and stored profile forgotten); the lobby completes its log-out from it.
    /// </summary>
    public event Action? OnSignedOut;

    private string Token => _preferences.GetString(Constants.PKeys.ACCESS_TOKEN);

    public void getMobileOTP(string mobileNo, Action<string>? action, Action<string>? error) =>
        _web.wsPost(_web.Urls.GET_MOBILE_OTP, Form(("mobileNo", mobileNo)), action, error);

    public void verifyMobileLoginOTP(string mobileNo, string code, string otp, Action<string>? action, Action<string>? error) =>
        _web.wsPost(
            _web.Urls.VERIFY_MOBILE_LOGIN_OTP,
            Form(("mobileNo", mobileNo), (Constants.Param.code, code), ("otp", otp)),
            action,
            error);

    public void registrationWithMobile(IReadOnlyDictionary<string, string> data, Action<string>? action, Action<string>? error) =>
        _web.wsPost(_web.Urls.REGISTRATION_WITH_MOBILE, data, action, error);

    /// <summary>
    /// Fetches the server-side settings into the player state, then chooses the
    /// game server and connects, clears a downloaded package of the running version and hands the reply
    /// text to <paramref name="result"/>. A failed request calls nothing.
    /// </summary>
    public void getGameSetting(Action<string>? result = null) =>
        _web.wsGet(_web.Urls.GAME_SETTING_URL, text =>
        {
            var settings = WebJson.TryRead<GameSettingData>(text);
            if (settings is not null)
            {
                _player.SetSettings(settings);
                Realtime?.setServer(settings);
                Realtime?.reConnection();
                ClearCurrentUpdate(settings);
            }

            result?.Invoke(text);
        }, null);

    /// <summary>Fetches the server-side settings into the player state, leaving the game-server link as it is.</summary>
    public void refreshSettings() =>
        _web.wsGet(_web.Urls.GAME_SETTING_URL, text =>
        {
            if (WebJson.TryRead<GameSettingData>(text) is { } settings)
            {
                _player.SetSettings(settings);
            }
        }, null);

    /// <summary>
    /// Delivers the player's profile: from the stored copy while it is valid, otherwise from the service,
    /// stored then until the start of the seventh day after today in India.
    /// </summary>
    public void getProfile(Action<User>? action = null)
    {
        var stored = _cache.getProfile();
        if (stored is not null)
        {
            DeliverProfile(stored, action);
            return;
        }

        _web.wsPost(_web.Urls.GET_PROFILE, Form((Constants.Param.token, Token)), text =>
        {
            var reply = ReadReply(text);
            var user = reply is { status: true } ? reply.DataAs<User>() : null;
            if (user is not null)
            {
                _cache.updateProfile(user, _cache.addDaysInCurrentUTC(7));
                DeliverProfile(user, action);
            }
        }, null);
    }

    /// <summary>Drops the stored profile and fetches it from the service (after the player changed it elsewhere).</summary>
    public void refreshProfile(Action<User>? action = null)
    {
        _cache.updateProfile(null, CacheService.Never);
        getProfile(action);
    }

    /// <summary>
    /// Saves the player's name and picture (the fields "fullName" and "image" of <paramref name="data"/>).
    /// On success the stored profile takes them and is delivered again, and <paramref name="action"/> hears
    /// the reply text; a refusal reaches <paramref name="error"/> with the service's message.
    /// </summary>
    public void updateProfile(IReadOnlyDictionary<string, string> data, Action<string>? action, Action<string>? error)
    {
        ArgumentNullException.ThrowIfNull(data);
        var form = new Dictionary<string, string>(data) { [Constants.Param.token] = Token };
        _web.wsPost(_web.Urls.UPDATE_PROFILE, form, text =>
        {
            var reply = ReadReply(text);
            if (reply is not { status: true })
            {
                error?.Invoke(reply?.message ?? text);
                return;
            }

            var stored = _cache.getProfile();
            if (stored is null)
            {
                getProfile();
                return;
            }

            stored.fullName = form.GetValueOrDefault(Constants.Param.FULL_NAME, stored.fullName ?? "");
            stored.image = form.GetValueOrDefault(Constants.Param.image, stored.image ?? "");
            _cache.updateProfile(stored, _cache.addDaysInCurrentUTC(7));
            action?.Invoke(text);
            _player.SetUser(stored);
        }, error);
    }

    /// <summary>Delivers the player's balances: the held wallet when there is one, otherwise from the service.</summary>
    public void getWallet(Action<Wallet>? action = null)
    {
        if (_player.Wallet is { } held)
        {
            action?.Invoke(held);
            return;
        }

        refreshWallet(action);
    }

    /// <summary>
    /// Fetches the balances from the service whatever is held (after a deposit, a match or a claim), so
    /// every screen showing them hears the new figures through the player state.
    /// </summary>
    public void refreshWallet(Action<Wallet>? action = null) =>
        _web.wsPost(_web.Urls.GET_WALLET, Form((Constants.Param.token, Token)), text =>
        {
            var reply = ReadReply(text);
            var wallet = reply is { status: true } ? reply.DataAs<Wallet>() : null;
            if (wallet is not null)
            {
                _player.SetWallet(wallet);
                action?.Invoke(wallet);
            }
        }, null);

    /// <summary>Fetches the day's lottery information, stored until the next midnight in India; null on any failure.</summary>
    public void getLotteryInfos(string token, Action<LotteryInfo?>? action) =>
        _web.wsPost(_web.Urls.LOTTERY_INFO, Form((Constants.Param.token, token)), text =>
        {
            var reply = ReadReply(text);
            var info = reply is { status: true } ? reply.DataAs<LotteryInfo>() : null;
            if (info is not null)
            {
                _cache.updateLotteryInfo(info);
            }

            action?.Invoke(info);
        }, _ => action?.Invoke(null));

    /// <summary>Claims a lottery prize; a successful claim asks the game server for the profile, which refreshes the wallet.</summary>
    public void lotteryClaim(string token, int winnerId, Action<ApiBase?>? action) =>
        _web.wsPost(
            _web.Urls.LOTTERY_CLAIM,
            Form((Constants.Param.token, token), ("winnerId", winnerId.ToString(CultureInfo.InvariantCulture))),
            text =>
            {
                var reply = WebJson.TryRead<ApiBase>(text);
                if (reply is { status: true })
                {
                    Realtime?.getUserProfile();
                }

                action?.Invoke(reply);
            },
            _ => action?.Invoke(null));

    /// <summary>Reports the install of the app for the player <paramref name="userId"/>; any reply marks it reported.</summary>
    public void referralInstall(int userId)
    {
        var now = _cache.milliSecond().ToString(CultureInfo.InvariantCulture);
        var form = Form(
            (Constants.Param.appName, _device.ProductName),
            (Constants.Param.versionCode, VersionCode(_appVersion)),
            (Constants.Param.versionName, _appVersion),
            (Constants.Param.androidVersion, _device.OperatingSystem),
            (Constants.Param.phoneModel, _device.DeviceModel),
            (Constants.Param.platform, _platformName),
            (Constants.Param.deviceId, _device.DeviceUniqueIdentifier),
            (Constants.Param.referrerUrl, ""),
            (Constants.Param.referrerClickTime, now),
            (Constants.Param.appInstallTime, now),
            (Constants.Param.instantExperienceLaunched, "false"),
            (Constants.Param.userId, userId.ToString(CultureInfo.InvariantCulture)),
            (Constants.Param.sourceId, "0"));
        _web.wsPost(_web.Urls.INSTALL_REFERRER_URL, form, _ => _preferences.SetString(Constants.PKeys.oldUser, "true"), null);
    }

    /// <summary>The version text read as a number times 100, in decimal ("1.5" gives "150"); "0" when it is not a number.</summary>
    public static string VersionCode(string version) =>
        decimal.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out var number)
            ? ((long)(number * 100)).ToString(CultureInfo.InvariantCulture)
            : "0";

    private static Dictionary<string, string> Form(params (string Key, string Value)[] fields) =>
        fields.ToDictionary(f => f.Key, f => f.Value);

    private void DeliverProfile(User user, Action<User>? action)
    {
        action?.Invoke(user);
        _player.SetUser(user);
    }

    /// <summary>Reads a reply envelope and signs the player out when it refuses the token.</summary>
    private ApiBase? ReadReply(string text)
    {
        var reply = WebJson.TryRead<ApiBase>(text);
        if (reply is { IsTokenRefused: true })
        {
            SignOut();
        }

        return reply;
    }

    private void SignOut()
    {
        _preferences.DeleteKey(Constants.PKeys.ACCESS_TOKEN);
        _cache.updateProfile(null, CacheService.Never);
        _player.SignOut();
        OnSignedOut?.Invoke();
    }

    private void ClearCurrentUpdate(GameSettingData settings)
    {
        if (DownloadedUpdate is not { } update || settings.data is null)
        {
            return;
        }

        var runningVersion = float.TryParse(_appVersion, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) ? number : float.NaN;
        if (settings.data.maxVersion.Equals(runningVersion) || update.versionName == _appVersion)
        {
            update.Delete();
        }
    }
}

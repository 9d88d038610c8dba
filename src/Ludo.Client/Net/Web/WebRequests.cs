using System.Globalization;
using System.Net.Http.Headers;

using Ludo.Client.Model;
using Ludo.Protocol.Signing;
using Ludo.Protocol.Web;

namespace Ludo.Client.Net.Web;

/// <summary>
/// The web request layer: every call to the web service goes through it. It decorates the address with
/// the app's version and platform, signs the request, checks the server's certificate, runs the request
/// off the main thread and hands the reply text (or an error text) to callbacks on the main thread.
/// Every method returns at once; any callback may be null.
/// </summary>
public sealed class WebRequests : IDisposable
{
    /// <summary>The content type every URL-encoded post uses.</summary>
    public const string FormContentType = "application/x-www-form-urlencoded";

    /// <summary>The content type the service receives on every file part.</summary>
    public const string FilePartContentType = "multipart/form-data";

    private const double ProgressInterval = 0.1;

    private readonly WebRequestSettings _settings;
    private readonly IWebScheduler _scheduler;
    private readonly IPreferences _preferences;
    private readonly IWebLog _log;
    private readonly HttpClient _http;
    private readonly TimeProvider _clock;

    public WebRequests(
        WebRequestSettings settings,
        IWebScheduler scheduler,
        IPreferences preferences,
        IWebLog log,
        HttpMessageHandler? handler = null,
        TimeProvider? clock = null)
    {
        _settings = settings;
        _clock = clock ?? TimeProvider.System;
        _scheduler = scheduler;
        _preferences = preferences;
        _log = log;
        Urls = new SiteUrls(settings.BaseUrl);
        CertPublicKey = new CertificatePin(settings.PinnedPublicKey, log);
        _http = new HttpClient(handler ?? CreateHandler(CertPublicKey)) { Timeout = settings.RequestTimeout };
    }

    /// <summary>Raised on the main thread with the reply body, or the error description, of a profile picture upload.</summary>
    public event Action<string>? UploadImageDone;

    /// <summary>The web service's addresses.</summary>
    public SiteUrls Urls { get; }

    /// <summary>The certificate check attached to every request of this layer.</summary>
    public CertificatePin CertPublicKey { get; }

    /// <summary>The scheduler callbacks run on; the picture cache shares it.</summary>
    internal IWebScheduler Scheduler => _scheduler;

    internal IWebLog Log => _log;

    /// <summary>Adds "_version" and "_platform" to <paramref name="url"/>.</summary>
    public string Decorate(string url) => AddressDecoration.Decorate(url, _settings.AppVersion, _settings.PlatformName);

    /// <summary>
    /// The signature headers of a request to <paramref name="address"/> with the form fields <paramref name="fields"/>:
    /// method, path, address parameters, fields, the moment and a fresh nonce.
    /// </summary>
    public SignedHeaders Sign(HttpMethod method, string address, IEnumerable<KeyValuePair<string, string>>? fields)
    {
        ArgumentNullException.ThrowIfNull(method);
        return RequestSignature.Sign(_settings.SignatureSecret, method.Method, new Uri(address), fields, _clock);
    }

    /// <summary>GET of the decorated address, signed over its address parameters.</summary>
    public void wsGet(string url, Action<string>? action, Action<string>? errorAction)
    {
        var address = Decorate(url);
        Send(address, _ =>
        {
            var request = new HttpRequestMessage(HttpMethod.Get, address)
            {
                Content = new ByteArrayContent([]),
            };
            request.Content.Headers.ContentType = new MediaTypeHeaderValue(FormContentType);
            return Task.FromResult(Signed(request, Sign(HttpMethod.Get, address, null)));
        }, action, errorAction, null);
    }

    /// <summary>POST of <paramref name="data"/> as a URL-encoded form, signed over the form and the address parameters.</summary>
    public void wsPost(
        string url,
        IReadOnlyDictionary<string, string> data,
        Action<string>? action,
        Action<string>? errorAction,
        string contentType = FormContentType)
    {
        ArgumentNullException.ThrowIfNull(data);
        var address = Decorate(url);
        var fields = data.ToList();
        Send(address, _ =>
        {
            var content = new FormUrlEncodedContent(fields);
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
            return Task.FromResult(Signed(request, Sign(HttpMethod.Post, address, fields)));
        }, action, errorAction, null);
    }

    /// <summary>
    /// Multipart POST: for each file with a path, a text field holding the path and a file part of the same
    /// name, then each form field. Signed over the form and the address parameters (files are not signed).
    /// <paramref name="uploadProgressAction"/> hears the sent fraction every 0.1 s, and 1 when done.
    /// </summary>
    public void wsPost(
        string url,
        IReadOnlyDictionary<string, string> data,
        IReadOnlyDictionary<string, string>? files,
        Action<string>? action,
        Action<float>? uploadProgressAction,
        Action<string>? errorAction)
    {
        ArgumentNullException.ThrowIfNull(data);
        var address = Decorate(url);
        var fields = data.ToList();
        var fileList = (files ?? new Dictionary<string, string>()).Where(f => !string.IsNullOrEmpty(f.Value)).ToList();
        var progress = new ProgressReport();
        Send(address, async cancel =>
        {
            var form = new MultipartFormDataContent();
            foreach (var (name, path) in fileList)
            {
                form.Add(new StringContent(path), name);
                var bytes = await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
                form.Add(FilePart(bytes), name, getFilenameFromPath(path));
            }

            AddFields(form, fields);
            var body = new UploadProgressContent(form);
            progress.Content = body;
            return Signed(new HttpRequestMessage(HttpMethod.Post, address) { Content = body }, Sign(HttpMethod.Post, address, fields));
        }, action, errorAction, () =>
        {
            progress.Done = true;
            uploadProgressAction?.Invoke(1f);
        });

        if (uploadProgressAction is not null)
        {
            ReportProgress(progress, uploadProgressAction);
        }
    }

    /// <summary>
    /// Multipart POST of <paramref name="data"/> with one file part "file" built from bytes, to the address
    /// as given and signed over <paramref name="data"/> only. <paramref name="action"/> receives the body
    /// on status 200 and null on any failure.
    /// </summary>
    public void wsPost(
        string url,
        IReadOnlyDictionary<string, string> data,
        byte[]? fileBytes,
        string filename,
        Action<string?>? action)
    {
        ArgumentNullException.ThrowIfNull(data);
        var fields = data.ToList();
        _ = SendBytesAsync(url, () =>
        {
            var form = new MultipartFormDataContent();
            if (fileBytes is not null)
            {
                form.Add(FilePart(fileBytes), "file", filename);
            }

            AddFields(form, fields);
            return Signed(new HttpRequestMessage(HttpMethod.Post, url) { Content = form }, Sign(HttpMethod.Post, url, fields));
        }, action);
    }

    /// <summary>
    /// Uploads the profile picture with the stored access token; the outcome is raised as
    /// <see cref="UploadImageDone"/> with the reply body or the error description.
    /// </summary>
    public void UploadFileByte(byte[] fileBytes)
    {
        ArgumentNullException.ThrowIfNull(fileBytes);
        var address = Urls.PROFILE_IMAGE_UPLOAD_URL;
        var token = _preferences.GetString(Constants.PKeys.ACCESS_TOKEN);
        _ = UploadAsync(address, token, fileBytes);
    }

    /// <summary>Calls <paramref name="action"/> once after <paramref name="time"/> seconds of game time.</summary>
    public void Delay(Action action, double time) => _scheduler.After(time, action);

    /// <summary>The last component of <paramref name="path"/>.</summary>
    public static string getFilenameFromPath(string path) => Path.GetFileName(path);

    /// <summary>Fetches <paramref name="url"/> unchanged and unsigned; used for pictures.</summary>
    internal async Task<HttpResponseMessage> DownloadAsync(string url, CancellationToken cancel) =>
        await _http.GetAsync(url, HttpCompletionOption.ResponseContentRead, cancel).ConfigureAwait(false);

    /// <summary>Fetches <paramref name="url"/> unsigned, handing the body over as it arrives (a large download).</summary>
    internal Task<HttpResponseMessage> StreamAsync(string url, CancellationToken cancel) =>
        _http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel);

    public void Dispose() => _http.Dispose();

    private static SocketsHttpHandler CreateHandler(CertificatePin pin) => new()
    {
        SslOptions = { RemoteCertificateValidationCallback = (_, certificate, _, errors) => pin.Validate(certificate, errors) },
    };

    private static HttpRequestMessage Signed(HttpRequestMessage request, SignedHeaders signature)
    {
        signature.AddTo(request.Headers);
        return request;
    }

    private static ByteArrayContent FilePart(byte[] bytes)
    {
        var part = new ByteArrayContent(bytes);
        part.Headers.ContentType = new MediaTypeHeaderValue(FilePartContentType);
        return part;
    }

    private static void AddFields(MultipartFormDataContent form, List<KeyValuePair<string, string>> fields)
    {
        foreach (var (key, value) in fields)
        {
            form.Add(new StringContent(value), key);
        }
    }

    /// <summary>What the player reads when the service did not answer within the request timeout.</summary>
    public string TimeoutText() => string.Create(
        CultureInfo.InvariantCulture, $"Error: The service did not answer within {_settings.RequestTimeout.TotalSeconds:0} seconds. Please try again.");

    /// <summary>The address without its query, which may carry a token.</summary>
    private static string PathOf(string address) => Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) ? uri.GetLeftPart(UriPartial.Path) : "(address)";

    private static string Describe(HttpResponseMessage response) =>
        $"HTTP/{response.Version} {(int)response.StatusCode} {response.ReasonPhrase}";

    private void Send(
        string address,
        Func<CancellationToken, Task<HttpRequestMessage>> build,
        Action<string>? action,
        Action<string>? errorAction,
        Action? completed) =>
        _ = SendAsync(address, build, action, errorAction, completed);

    private async Task SendAsync(
        string address,
        Func<CancellationToken, Task<HttpRequestMessage>> build,
        Action<string>? action,
        Action<string>? errorAction,
        Action? completed)
    {
        string? body = null;
        string? error = null;
        try
        {
            using var request = await build(CancellationToken.None).ConfigureAwait(false);
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
            {
                // A refusal the service explains in its envelope reaches the player in the service's words.
                error = WebJson.TryRead<ApiBase>(text)?.message is { Length: > 0 } said ? said : "HTTP Error: " + Describe(response);
            }
            else
            {
                body = text;
            }
        }
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException)
        {
            error = TimeoutText();
        }
#pragma warning disable CA1031 // Every failure of the transport, the files or the body ends as the error callback.
        catch (Exception e)
#pragma warning restore CA1031
        {
            error = "Error: " + e.Message;
        }

        _scheduler.Post(() =>
        {
            completed?.Invoke();
            // The log names the call and its size only: replies carry tokens, codes and balances.
            if (error is null)
            {
                _log.Log(string.Create(CultureInfo.InvariantCulture, $"Received {body!.Length} characters from {PathOf(address)}"));
                action?.Invoke(body!);
            }
            else
            {
                _log.LogError(error + " (" + PathOf(address) + ")");
                errorAction?.Invoke(error);
            }
        });
    }

    private async Task SendBytesAsync(string address, Func<HttpRequestMessage> build, Action<string?>? action)
    {
        string? body = null;
        try
        {
            using var request = build();
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            if ((int)response.StatusCode == 200)
            {
                body = text;
            }
            else
            {
                _scheduler.Post(() => _log.LogError("HTTP Error: " + Describe(response) + " (" + PathOf(address) + ")"));
            }
        }
#pragma warning disable CA1031 // A failed bytes post reaches its caller as a null reply.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _scheduler.Post(() => _log.LogError("Error: " + e.Message + " (" + PathOf(address) + ")"));
        }

        _scheduler.Post(() => action?.Invoke(body));
    }

    private async Task UploadAsync(string address, string token, byte[] fileBytes)
    {
        string outcome;
        try
        {
            using var form = new MultipartFormDataContent();
            form.Add(new StringContent(token), Constants.Param.token);
            form.Add(FilePart(fileBytes), "file", "1.jpg");
            using var request = Signed(
                new HttpRequestMessage(HttpMethod.Post, address) { Content = form }, Sign(HttpMethod.Post, address, [new(Constants.Param.token, token)]));
            using var response = await _http.SendAsync(request).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            outcome = (int)response.StatusCode >= 400 ? Failed(Describe(response)) : text;
        }
#pragma warning disable CA1031 // The upload's outcome, whatever it is, is raised as an event.
        catch (Exception e)
#pragma warning restore CA1031
        {
            outcome = Failed(e.Message);
        }

        _scheduler.Post(() => UploadImageDone?.Invoke(outcome));

        string Failed(string description)
        {
            _scheduler.Post(() => _log.LogError("Error during upload: " + description));
            return description;
        }
    }

    private void ReportProgress(ProgressReport progress, Action<float> report) =>
        _scheduler.After(ProgressInterval, () =>
        {
            if (progress.Done)
            {
                return;
            }

            report(progress.Content?.Fraction ?? 0f);
            ReportProgress(progress, report);
        });

    /// <summary>Shared between the request task and the main thread's progress routine.</summary>
    private sealed class ProgressReport
    {
        private volatile UploadProgressContent? _content;
        private volatile bool _done;

        public UploadProgressContent? Content { get => _content; set => _content = value; }

        public bool Done { get => _done; set => _done = value; }
    }
}

/*
 * Checks what the request layer puts on the wire and which callback it answers through. Most tests
 * start a call with wsGet or wsPost, run the harness's scheduler until a callback has filled a
 * local variable, and then inspect the request the local peer recorded. Signatures are compared
 * with SignatureOracle, which expects its pairs already in ordinal order, so the order written in
 * each test is part of the check. PartNames reads multipart bodies back into part and file names.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

using Ludo.Client.Net.Web;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Net.Web;

public sealed partial class WebRequestsTests : IDisposable
{
    private readonly WebHarness _harness = new();

    public void Dispose() => _harness.Dispose();

    /// <summary>
    /// An address without a query gets "?" before _version, and one that already has a query gets
    /// "&amp;". A platform parameter of the caller's own stays beside the added _platform, since
    /// the two keys differ.
    /// </summary>
    [Theory]
    [InlineData("http://h/api/v1/appsetting", "http://h/api/v1/appsetting?_version=1.5&_platform=Linux")]
    [InlineData("http://h/api/v2/shop/chips?platform=Linux", "http://h/api/v2/shop/chips?platform=Linux&_version=1.5&_platform=Linux")]
    public void Decoration_adds_version_and_platform_with_the_right_separator(string url, string expected) =>
        Assert.Equal(expected, _harness.Web.Decorate(url));

    [Fact]
    public void The_platform_name_is_the_operating_system_s_in_its_usual_spelling()
    {
        var name = WebRequestSettings.CurrentPlatformName();
        Assert.Contains(name, (string[])["Linux", "Windows", "macOS", "FreeBSD"]);
        // The comparison works both ways: on Linux the name must be "Linux", and on any other
        // system it must not be.
        Assert.Equal(OperatingSystem.IsLinux(), name == "Linux");
    }

    [Fact]
    public async Task Get_is_decorated_and_signed_over_its_address_parameters()
    {
        await using var peer = new HttpTestPeer(_ => PeerReply.Json("""{"data":{"id":1}}"""));
        string? body = null;

        _harness.Web.wsGet(peer.BaseUrl + "api/v2/shop/chips?platform=Linux", b => body = b, e => Assert.Fail(e));
        await _harness.Scheduler.RunUntilAsync(() => body is not null);

        var request = Assert.Single(peer.Requests);
        Assert.Equal("GET", request.Method);
        Assert.Equal("/api/v2/shop/chips?platform=Linux&_version=1.5&_platform=Linux", request.RawUrl);
        // In ordinal order the underscore (0x5F) comes before lower-case letters, so _platform and
        // _version precede platform, although platform comes first in the address.
        Assert.Equal(SignatureOracle.For(request, ("_platform", "Linux"), ("_version", "1.5"), ("platform", "Linux")), request.Authorization);
        Assert.Equal(_harness.Clock.GetUtcNow().ToUnixTimeSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture), request.Timestamp);
        Assert.Matches("^[0-9a-f]{32}$", request.Nonce);
        Assert.Equal("""{"data":{"id":1}}""", body);
        // The log names the call without its query and the reply by its size, never its content.
        Assert.Contains("Received 17 characters from " + peer.BaseUrl + "api/v2/shop/chips", _harness.Log.Lines);
    }

    [Fact]
    public async Task Form_post_signs_result_version_and_token_in_ordinal_order_with_a_fresh_nonce_each_time()
    {
        await using var peer = new HttpTestPeer();
        string? body = null;
        var form = new Dictionary<string, string> { ["token"] = "t0k", ["Result"] = "WIN" };

        _harness.Web.wsPost(peer.BaseUrl + "king/x", form, b => body = b, e => Assert.Fail(e));
        await _harness.Scheduler.RunUntilAsync(() => body is not null);
        // Without this reset the second wait would end at once on the first reply, and the nonces
        // would be counted too early.
        body = null;
        _harness.Web.wsPost(peer.BaseUrl + "king/x", form, b => body = b, e => Assert.Fail(e));
        await _harness.Scheduler.RunUntilAsync(() => body is not null);

        Assert.Equal(2, peer.Requests.Select(r => r.Nonce).Distinct().Count());
        var request = peer.Requests.First();
        Assert.Equal("/king/x?_version=1.5&_platform=Linux", request.RawUrl);
        Assert.StartsWith(WebRequests.FormContentType, request.ContentType, StringComparison.Ordinal);
        // The body keeps the order in which the form was filled, token before Result, while the
        // signature below sorts its pairs: "R" (0x52), then "_" (0x5F), then "t" (0x74).
        Assert.Equal("token=t0k&Result=WIN", request.BodyText);
        Assert.Equal(
            SignatureOracle.For(request, ("Result", "WIN"), ("_platform", "Linux"), ("_version", "1.5"), ("token", "t0k")),
            request.Authorization);
    }

    [Fact]
    public async Task Form_values_are_signed_as_given_while_the_body_is_encoded()
    {
        await using var peer = new HttpTestPeer();
        string? body = null;

        _harness.Web.wsPost(peer.BaseUrl + "p", new Dictionary<string, string> { ["fullName"] = "राम & Co" }, b => body = b, null);
        await _harness.Scheduler.RunUntilAsync(() => body is not null);

        var request = Assert.Single(peer.Requests);
        // Form encoding writes a space as "+", whereas EscapeDataString gives "%20", hence the
        // replacement. The signature is built from the plain value, so it does not depend on this
        // difference.
        Assert.Equal("fullName=" + Uri.EscapeDataString("राम & Co").Replace("%20", "+", StringComparison.Ordinal), request.BodyText);
        Assert.Equal(SignatureOracle.For(request, ("_platform", "Linux"), ("_version", "1.5"), ("fullName", "राम & Co")), request.Authorization);
    }

    [Fact]
    public async Task Multipart_sends_each_file_as_path_then_file_then_the_fields_and_reports_progress()
    {
        // The peer holds its reply until the gate opens, which keeps the request running while
        // progress is measured.
        var gate = new TaskCompletionSource();
        await using var peer = new HttpTestPeer(_ => PeerReply.Json("""{"status":true}""") with { Gate = gate.Task });
        var picture = Path.Combine(_harness.DataFolder, "proof.png");
        // The file is all zero bytes, so its content cannot be mistaken for a part header when the
        // body is read as text.
        await File.WriteAllBytesAsync(picture, new byte[300_000]);
        var progress = new List<float>();
        string? body = null;

        // The empty path for videoFile stands for a file that was not chosen: it must add no part
        // to the body, as the list of part names below shows.
        _harness.Web.wsPost(
            peer.BaseUrl + "king/resultupdate",
            new Dictionary<string, string> { ["Result"] = "WIN", ["id"] = "7" },
            new Dictionary<string, string> { ["imageFile"] = picture, ["videoFile"] = "" },
            b => body = b,
            progress.Add,
            e => Assert.Fail(e));
        await _harness.Scheduler.RunUntilAsync(() => !peer.Requests.IsEmpty);
        _harness.Scheduler.Advance(0.35);
        // The count is taken before the gate opens, so it holds only the reports made while the
        // request was still waiting for its reply.
        var reportsWhileRunning = progress.Count;
        gate.SetResult();
        await _harness.Scheduler.RunUntilAsync(() => body is not null);
        // Another second of scheduler time gives a progress timer that was still running the
        // chance to report. The total of 4, three during the request and a final 1, shows that
        // reporting has stopped.
        _harness.Scheduler.Advance(1);

        var request = Assert.Single(peer.Requests);
        // One chosen file makes two parts of the same name, the first with its path as plain text
        // and the second with its content. The form fields follow in the order they were given.
        Assert.Equal(
            [("imageFile", null), ("imageFile", "proof.png"), ("Result", null), ("id", null)],
            PartNames(request));
        Assert.Contains(picture, request.BodyText, StringComparison.Ordinal);
        // Neither the file's path nor its content is among the signed pairs, only the form fields
        // and the two address parameters.
        Assert.Equal(
            SignatureOracle.For(request, ("Result", "WIN"), ("_platform", "Linux"), ("_version", "1.5"), ("id", "7")),
            request.Authorization);
        Assert.Equal(3, reportsWhileRunning);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(4, progress.Count);
    }

    [Fact]
    public async Task Bytes_post_is_not_decorated_signs_its_fields_only_and_gives_null_on_failure()
    {
        // The peer chooses its answer by address because both posts run at the same time against
        // it.
        await using var peer = new HttpTestPeer(r => r.RawUrl.Contains("fail", StringComparison.Ordinal)
            ? PeerReply.Json("{}", 404)
            : PeerReply.Json("""{"status":true}"""));
        var replies = new List<string?>();

        _harness.Web.wsPost(peer.BaseUrl + "api/v1/kycbank/handler", new Dictionary<string, string> { ["token"] = "t" }, [1, 2, 3], "cheque.jpg", replies.Add);
        _harness.Web.wsPost(peer.BaseUrl + "fail", new Dictionary<string, string>(), null, "x", replies.Add);
        // The two replies may arrive in either order, so they are counted here and then looked up
        // by value, not by position.
        await _harness.Scheduler.RunUntilAsync(() => replies.Count == 2);

        Assert.Contains("""{"status":true}""", replies);
        Assert.Contains(null, replies);
        // Matching the whole raw address also proves that no _version or _platform was added, and
        // so the signature covers the token alone.
        var request = peer.Requests.Single(r => r.RawUrl == "/api/v1/kycbank/handler");
        Assert.Equal([("file", "cheque.jpg"), ("token", null)], PartNames(request));
        Assert.Equal(SignatureOracle.For(request, ("token", "t")), request.Authorization);
    }

    [Fact]
    public async Task Error_status_and_refused_connection_reach_the_error_callback_with_their_prefixes()
    {
        await using var peer = new HttpTestPeer(_ => PeerReply.Json("""{"status":false}""", 500));
        var errors = new List<string>();
        var replies = new List<string>();

        _harness.Web.wsGet(peer.BaseUrl + "api/v1/appsetting", replies.Add, errors.Add);
        // The port comes from a helper that finds a free one, so nothing is expected to listen
        // there and the connection is refused. That failure has no HTTP status and must carry the
        // plain "Error: " prefix.
        _harness.Web.wsPost($"http://127.0.0.1:{FreePort.Tcp()}/nobody", new Dictionary<string, string>(), replies.Add, errors.Add);
        await _harness.Scheduler.RunUntilAsync(() => errors.Count == 2);

        Assert.Empty(replies);
        Assert.Contains(errors, e => e.StartsWith("HTTP Error: ", StringComparison.Ordinal) && e.Contains("500", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith("Error: ", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refusal_with_an_error_status_reads_in_the_service_s_words_and_a_silent_service_times_out_with_a_clear_text()
    {
        await using var peer = new HttpTestPeer(_ => PeerReply.Json("""{"status":false,"message":"Please wait 30 seconds.","code":429}""", 429));
        // Takes the connection and never answers.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        try
        {
            // A separate harness is needed for the short timeout, because the limit is fixed when
            // the request layer is built. Its callbacks run on its own scheduler, so the second
            // wait below must use quick.Scheduler.
            using var quick = new WebHarness(timeout: TimeSpan.FromSeconds(1));
            var errors = new List<string>();

            _harness.Web.wsPost(peer.BaseUrl + "api/v1/otp", new Dictionary<string, string>(), null, errors.Add);
            await _harness.Scheduler.RunUntilAsync(() => errors.Count == 1);
            quick.Web.wsGet($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/api/v1/appsetting", null, errors.Add);
            await quick.Scheduler.RunUntilAsync(() => errors.Count == 2);

            Assert.Contains("Please wait 30 seconds.", errors);
            Assert.Contains(quick.Web.TimeoutText(), errors);
        }
        finally
        {
            silent.Stop();
        }
    }

    /// <summary>
    /// Lists the parts in body order, with a null file name for a plain field. For example, a
    /// header with name=imageFile and filename=proof.png gives ("imageFile", "proof.png"). Binary
    /// content is decoded as UTF-8 too, which does no harm because only the headers are matched.
    /// </summary>
    internal static List<(string Name, string? FileName)> PartNames(ReceivedRequest request) =>
        PartHeader().Matches(Encoding.UTF8.GetString(request.Body))
            .Select(m => (m.Groups["name"].Value, m.Groups["file"].Success ? m.Groups["file"].Value : null))
            .ToList();

    /// <summary>
    /// The quotes are optional because a multipart writer may leave them out. A name ends at a
    /// quote, a semicolon or a carriage return, so it cannot run on into the next attribute or
    /// line.
    /// </summary>
    [GeneratedRegex("""Content-Disposition: form-data; name="?(?<name>[^";\r]+)"?(; filename="?(?<file>[^";\r]+)"?)?""")]
    private static partial Regex PartHeader();
}

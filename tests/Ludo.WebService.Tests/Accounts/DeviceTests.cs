using System.Net;
using System.Text;

using Ludo.WebService.Tests.Support;

namespace Ludo.WebService.Tests.Accounts;

public sealed class DeviceTests : ServiceUnderTest
{
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync() => Sqlite();

    [Fact]
    public async Task A_problem_report_is_kept_with_its_log_under_a_server_name()
    {
        var fields = new Dictionary<string, string> { ["user.id"] = "7", ["message"] = "board froze" };
        using var content = new MultipartFormDataContent
        {
            { new StringContent("/data/logs.txt"), "file" },
            { new ByteArrayContent(Encoding.UTF8.GetBytes("line one\nline two")), "file", "../../logs.txt" },
        };
        foreach (var (key, value) in fields)
        {
            content.Add(new StringContent(value), key);
        }

        const string address = "api/v1/stacktrace" + AddressQuery;
        using var request = SignNow(new HttpRequestMessage(HttpMethod.Post, address) { Content = content }, fields);

        var (status, reply) = await SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(reply.status, reply.message);
        var report = Assert.Single(Directory.GetFiles(Path.Combine(Path.GetDirectoryName(OutboxPath)!, "reports")));
        var text = await File.ReadAllTextAsync(report);
        Assert.Contains("message: board froze", text, StringComparison.Ordinal);
        Assert.Contains("line two", text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("fcm", "user.userName", "9876543210")]
    [InlineData("installreferrer", "userId", "7")]
    public async Task Device_calls_are_acknowledged(string path, string key, string value)
    {
        var (status, reply) = await PostAsync(path, new Dictionary<string, string> { [key] = value });

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(reply.status);
    }
}

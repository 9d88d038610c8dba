namespace Ludo.Client.Tests.Support;

/// <summary>The outbox reading the sign-in tests rely on while the service is still appending to it.</summary>
public sealed class InProcessBackendTests
{
    [Fact]
    public async Task The_last_code_is_read_per_number_and_a_line_still_being_written_is_not()
    {
        await using var backend = await InProcessBackend.StartAsync(new() { GameServer = false });
        Assert.Null(backend.LastOtpFor("9876500001"));

        await File.WriteAllTextAsync(backend.OutboxPath, "9876500001 111111\n9876500002 222222\n9876500001 333333\n9876500001 44");

        Assert.Equal("333333", backend.LastOtpFor("9876500001"));
        Assert.Equal("222222", backend.LastOtpFor("9876500002"));
        Assert.Null(backend.LastOtpFor("9876500003"));
    }
}

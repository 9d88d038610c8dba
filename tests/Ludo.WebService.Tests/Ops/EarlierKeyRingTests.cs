using Ludo.WebService.Ops;
using Ludo.WebService.Tests.Support;

using Microsoft.AspNetCore.DataProtection;
using Microsoft.Extensions.DependencyInjection;

namespace Ludo.WebService.Tests.Ops;

/// <summary>A second-factor secret protected with the keys an earlier version kept in the data folder stays readable.</summary>
public sealed class EarlierKeyRingTests : ServiceUnderTest
{
    private (string Base32, string Protected) secret;

    /// <summary>Before the service first starts, its data folder holds a key ring as the earlier version wrote it, and a secret protected with it.</summary>
    protected override Task<IReadOnlyDictionary<string, string?>> DatabaseSettingsAsync()
    {
        var services = new ServiceCollection();
        services.AddDataProtection().SetApplicationName("Ludo").PersistKeysToFileSystem(new DirectoryInfo(Path.Combine(DataFolderPath, "keys")));
        using (var earlier = services.BuildServiceProvider())
        {
            secret = new SecondFactor(earlier.GetRequiredService<IDataProtectionProvider>(), Clock).NewSecret();
        }

        return Sqlite();
    }

    [Fact]
    public void The_service_reads_a_secret_protected_with_the_data_folder_s_earlier_keys()
    {
        var step = Service<SecondFactor>().Verify(secret.Protected, SecondFactor.CodeAt(secret.Base32, Clock.GetUtcNow()));

        Assert.NotNull(step);
    }
}

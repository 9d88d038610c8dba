/*
 * Checks that a sealed seed can be read back only with the same key and room name, and where the
 * key comes from. Keys are either given in the options or made into a file in a temporary folder.
 * A failed unseal is expected to return null, whereas a bad configured key throws while the seal
 * is being built.
 */
using Ludo.GameServer.Ownership;

namespace Ludo.GameServer.Tests.Ownership;

public sealed class SeedSealTests : IDisposable
{
    /// <summary>
    /// Thirty-two distinct bytes, 200 down to 169, so a shifted or reordered result could not
    /// compare equal.
    /// </summary>
    private static readonly byte[] Seed = [.. Enumerable.Range(0, 32).Select(i => (byte)(200 - i))];
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-seal-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static SeedSeal Keyed(string key) => SeedSeal.FromOptions(new GameServerOptions { SeedKey = key });

    [Fact]
    public void A_sealed_seed_opens_only_under_its_key_and_for_its_room_and_never_shows_the_seed()
    {
        SeedSeal seal = Keyed(new string('k', 40));
        string sealedSeed = seal.Seal("ROOM-1", Seed);

        Assert.DoesNotContain(Convert.ToHexStringLower(Seed), sealedSeed, StringComparison.Ordinal);
        Assert.DoesNotContain(Convert.ToBase64String(Seed), sealedSeed, StringComparison.Ordinal);
        // Sealing the same seed twice gives different texts, so sealed values cannot be compared
        // to tell whether seeds match.
        Assert.NotEqual(sealedSeed, seal.Seal("ROOM-1", Seed));
        Assert.Equal(Seed, seal.Unseal("ROOM-1", sealedSeed));
        Assert.Equal(Seed, Keyed(new string('k', 40)).Unseal("ROOM-1", sealedSeed));
        Assert.Null(seal.Unseal("ROOM-2", sealedSeed));
        Assert.Null(Keyed(new string('j', 40)).Unseal("ROOM-1", sealedSeed));
        Assert.Null(seal.Unseal("ROOM-1", "not base64!"));
        // The changed ending is still well-formed base64, unlike the text above, so this covers
        // altered content and not just undecodable input.
        Assert.Null(seal.Unseal("ROOM-1", sealedSeed[..^8] + "AAAAAAA="));
    }

    [Fact]
    public void Without_a_configured_key_one_is_made_once_into_the_key_file_for_its_owner_only()
    {
        string file = Path.Combine(_folder, "seed-key.txt");
        var options = new GameServerOptions { SeedKeyFile = file };
        string sealedSeed = SeedSeal.FromOptions(options).Seal("ROOM-1", Seed);

        // A second seal built from the same options must find the key in the file; making a new
        // one would leave earlier seeds unreadable.
        Assert.Equal(Seed, SeedSeal.FromOptions(options).Unseal("ROOM-1", sealedSeed));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
        Assert.Null(SeedSeal.FromOptions(new GameServerOptions()).Unseal("ROOM-1", sealedSeed));
    }

    [Fact]
    public void A_configured_key_too_short_to_be_a_secret_stops_the_start() =>
        Assert.Throws<InvalidOperationException>(() => Keyed("short"));
}

/*
 * Claims one data folder several times and checks that the first claim gets the folder itself,
 * while later ones get numbered folders below it until the first is released.
 */
namespace Ludo.Desktop.Tests;

public sealed class PlayerFolderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-players-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_second_window_on_the_data_folder_plays_from_its_own_folder_until_the_first_closes()
    {
        string second;
        using (var first = PlayerFolder.Claim(_folder))
        {
            using var other = PlayerFolder.Claim(_folder);
            using var third = PlayerFolder.Claim(_folder);

            Assert.Equal(_folder, first.Path);
            Assert.Equal(Path.Combine(_folder, "players", "2"), other.Path);
            Assert.Equal(Path.Combine(_folder, "players", "3"), third.Path);
            // Only the path is kept, because the claim itself ends with this block.
            second = other.Path;
        }

        using var again = PlayerFolder.Claim(_folder);
        Assert.Equal(_folder, again.Path);
        // Releasing a claim frees the folder for use but must not delete it.
        Assert.True(Directory.Exists(second));
    }
}

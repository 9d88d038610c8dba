/*
 * Checks how the instance file decides the name of a room owner, using a SQLite database in a
 * temporary folder that is made and removed for the test. Ownership objects stand in for
 * processes: disposing one plays a process that stopped, and holding two at once plays two running
 * side by side.
 */
using Ludo.Data;
using Ludo.Data.Database;
using Ludo.GameServer.Ownership;

namespace Ludo.GameServer.Tests.Ownership;

/// <summary>A process's name among room owners outlives the process on its data folder, and is never shared by two running ones.</summary>
public sealed class InstanceNameTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ludo-owner-").FullName;
    private LudoData _data = null!;

    public async Task InitializeAsync() =>
        _data = await LudoData.OpenAsync(new DatabaseOptions { Provider = DatabaseProvider.Sqlite, Directory = _folder }, TimeProvider.System);

    public async Task DisposeAsync()
    {
        // The database is closed before its folder is deleted, since an open file can block the
        // deletion.
        await _data.DisposeAsync();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_process_started_again_on_its_folder_is_the_same_owner_and_one_running_beside_it_is_another()
    {
        var options = new GameServerOptions { InstanceFile = Path.Combine(_folder, "game-server-instance.txt") };
        string first;
        using (var running = new LudoDataOwnership(_data, options))
        {
            first = running.InstanceId;
            // Created while the first still holds the same file, so it has to take a different
            // name.
            using var beside = new LudoDataOwnership(_data, options);
            Assert.NotEqual(first, beside.InstanceId);
        }

        // The first owner is disposed by now, which frees its name to be taken up again from the
        // file.
        using var again = new LudoDataOwnership(_data, options);
        Assert.Equal(first, again.InstanceId);
        using var unnamed = new LudoDataOwnership(_data, options with { InstanceFile = null });
        Assert.NotEqual(first, unnamed.InstanceId);
    }
}

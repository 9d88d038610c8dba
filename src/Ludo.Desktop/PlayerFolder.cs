using System.Globalization;

namespace Ludo.Desktop;

/// <summary>
/// The folder of the player at this window: preferences (the sign-in token among them), picture cache and
/// device identifier. The first program on a data folder uses the folder itself; a second one started while
/// the first runs gets "players/2" inside it (then 3, ...), so two windows on one machine sign in as two
/// players against the same servers instead of logging each other out.
/// </summary>
public sealed class PlayerFolder : IDisposable
{
    public const string LockFile = "player.lock";
    private const int MostPlayers = 8;

    private readonly FileStream _lock;

    private PlayerFolder(string path, FileStream held)
    {
        Path = path;
        _lock = held;
    }

    public string Path { get; }

    /// <summary>Claims the first folder of <paramref name="dataFolder"/> no other running program holds.</summary>
    public static PlayerFolder Claim(string dataFolder)
    {
        for (var player = 1; player <= MostPlayers; player++)
        {
            var path = player == 1 ? dataFolder : System.IO.Path.Combine(dataFolder, "players", player.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(path);
            try
            {
                return new PlayerFolder(path, new FileStream(System.IO.Path.Combine(path, LockFile), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            }
            catch (IOException)
            {
                // Another window plays from this folder.
            }
        }

        throw new IOException($"{MostPlayers} Ludo windows already play from {dataFolder}.");
    }

    public void Dispose() => _lock.Dispose();
}

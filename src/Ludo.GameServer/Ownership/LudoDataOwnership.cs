using System.Security.Cryptography;
using Ludo.Data;
using Ludo.Data.Secrets;

namespace Ludo.GameServer.Ownership;

/// <summary>
/// Room ownership on the shared database. The process's name is kept in <see cref="GameServerOptions.InstanceFile"/>
/// while it holds that file's lock (the system drops the lock when the process dies, however it dies), so a process
/// started again on the same folder is the same owner and takes its rooms back at once; without the file, or with its
/// lock held by a process still running, the name is drawn anew.
/// </summary>
public sealed class LudoDataOwnership : IRoomOwnership, IDisposable
{
    private const int NameLength = 16;
    private readonly LudoData _data;
    private readonly GameServerOptions _options;
    private readonly FileStream? _lock;

    /// <summary>This run's name among the holders of stakes outside a room: a process started again under its name takes its former run's over.</summary>
    private readonly string _run = RandomNumberGenerator.GetString(SecretFile.Letters, NameLength);

    public LudoDataOwnership(LudoData data, GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _data = data;
        _options = options;
        _lock = options.InstanceFile is { Length: > 0 } file ? TryLock(file + ".lock") : null;
        InstanceId = _lock is not null
            ? SecretFile.ReadOrCreate(options.InstanceFile!, NameLength, SecretFile.Letters)
            : RandomNumberGenerator.GetString(SecretFile.Letters, NameLength);
    }

    public string InstanceId { get; }

    public Task RenewAsync(CancellationToken cancellationToken) =>
        _data.RoomOwners.RenewAsync(InstanceId, TimeSpan.FromSeconds(_options.LeaseSeconds), cancellationToken);

    public Task<bool> OpenAsync(string roomName, string? sealedSeed, CancellationToken cancellationToken) =>
        _data.RoomOwners.OpenAsync(roomName, InstanceId, sealedSeed, cancellationToken);

    public Task<bool> OpenHoldAsync(string escrowId, CancellationToken cancellationToken) =>
        _data.RoomOwners.OpenHoldAsync(escrowId, InstanceId, _run, cancellationToken);

    public Task CloseAsync(string roomName, CancellationToken cancellationToken) =>
        _data.RoomOwners.CloseAsync(roomName, InstanceId, cancellationToken);

    public Task<string?> SealedSeedAsync(string roomName, CancellationToken cancellationToken) =>
        _data.RoomOwners.SealedSeedAsync(roomName, cancellationToken);

    public Task<IReadOnlyList<string>> UnownedAsync(CancellationToken cancellationToken) =>
        _data.RoomOwners.UnownedAsync(InstanceId, _run, cancellationToken);

    public Task<bool> TakeAsync(string roomName, CancellationToken cancellationToken) =>
        _data.RoomOwners.TakeAsync(roomName, InstanceId, cancellationToken);

    public void Dispose() => _lock?.Dispose();

    private static FileStream? TryLock(string path)
    {
        try
        {
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            return null;
        }
    }
}

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Pictures;

/// <summary>
/// The contents of uploaded pictures, by folder (what they are for) and random name, in the database so that a picture
/// uploaded through one web instance opens through every other. The caller decides names, types and sizes.
/// </summary>
public sealed class PictureFiles(ILudoDatabase database, TimeProvider clock)
{
    public Task StoreAsync(string folder, string name, byte[] content, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        return database.WriteAsync(session => session.Connection.ExecuteAsync(
            "INSERT INTO picture_files (folder, name, content, created_at) VALUES (@Folder, @Name, @Content, @At)",
            new { Folder = folder, Name = name, Content = content, At = clock.GetUtcNow().ToUnixTimeMilliseconds() }, session.Transaction),
            cancellationToken);
    }

    /// <summary>The picture's content, or null when none is stored under that name.</summary>
    public Task<byte[]?> ReadAsync(string folder, string name, CancellationToken cancellationToken = default) =>
        database.ReadAsync(connection => connection.ExecuteScalarAsync<byte[]?>(
            "SELECT content FROM picture_files WHERE folder = @Folder AND name = @Name", new { Folder = folder, Name = name }), cancellationToken);

    public Task DeleteAsync(string folder, string name, CancellationToken cancellationToken = default) =>
        database.WriteAsync(session => session.Connection.ExecuteAsync(
            "DELETE FROM picture_files WHERE folder = @Folder AND name = @Name", new { Folder = folder, Name = name }, session.Transaction),
            cancellationToken);
}

using Dapper;

using Ludo.Data.Database;

namespace Ludo.Data.Protection;

/// <summary>
/// The web service's data-protection key ring, as the XML documents the framework writes, kept in the database so that
/// what one instance protects (an operator's second-factor secret) every other instance can read. The framework asks for
/// the ring synchronously and seldom (at start and when a key is due), so these calls are synchronous too.
/// </summary>
public sealed class ProtectionKeys(ILudoDatabase database, TimeProvider clock)
{
    /// <summary>Every stored key document, oldest first.</summary>
    public IReadOnlyList<string> All()
    {
        using var connection = database.OpenConnection();
        return [.. connection.Query<string>("SELECT xml FROM protection_keys ORDER BY created_at, name")];
    }

    /// <summary>Stores a key document under its name unless one is stored under that name already; true when it was added.</summary>
    public bool Add(string name, string xml)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(xml);
        using var connection = database.OpenConnection();
        return connection.Execute(
            "INSERT INTO protection_keys (name, xml, created_at) VALUES (@Name, @Xml, @At) ON CONFLICT (name) DO NOTHING",
            new { Name = name, Xml = xml, At = clock.GetUtcNow().ToUnixTimeMilliseconds() }) == 1;
    }
}

using System.Globalization;
using System.Text;

namespace Ludo.Protocol.Layers;

/// <summary>
/// Which layers wrap a message text on the wire, and the cipher's key text. Both ends must agree.
/// Sending compresses first and enciphers second; receiving undoes them in reverse.
/// </summary>
public sealed record LayerOptions(bool GZip, bool Encrypt, string EncryptKey)
{
    /// <summary>Plain JSON: no compression, no cipher.</summary>
    public static LayerOptions None { get; } = new(false, false, string.Empty);

    /// <summary>The longest text a compressed message may inflate to (16 MiB by default).</summary>
    public int MaxInflatedLength { get; init; } = 16 * 1024 * 1024;

    // The key is a secret: printing the options (logs, test output) must never show it.
    private bool PrintMembers(StringBuilder builder)
    {
        builder.Append(CultureInfo.InvariantCulture, $"GZip = {GZip}, Encrypt = {Encrypt}, EncryptKey = ***, MaxInflatedLength = {MaxInflatedLength}");
        return true;
    }
}

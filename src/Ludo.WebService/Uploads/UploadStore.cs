using System.Security.Cryptography;
using System.Text.RegularExpressions;

using Ludo.WebService.Hosting;

namespace Ludo.WebService.Uploads;

/// <summary>
/// Pictures players upload. The type is read from the file's first bytes, never from its name or the
/// client's content type; the stored name is random and made here; files live in the data folder, which
/// nothing serves directly, and leave it only through <see cref="TryOpen"/> by such a name.
/// </summary>
public sealed partial class UploadStore(DataFolder folder)
{
    private readonly string root = folder?.Sub("uploads") ?? throw new ArgumentNullException(nameof(folder));

    /// <summary>Recognises PNG and JPEG by their signatures; null for anything else.</summary>
    public static string? PictureExtension(ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        ReadOnlySpan<byte> jpeg = [0xFF, 0xD8, 0xFF];
        if (head.StartsWith(png))
        {
            return "png";
        }

        return head.StartsWith(jpeg) ? "jpg" : null;
    }

    /// <summary>Stores the picture under a new name and returns that name; null when it is not a PNG or JPEG.</summary>
    public async Task<string?> SavePictureAsync(byte[] content, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(content);
        var extension = PictureExtension(content);
        if (extension is null)
        {
            return null;
        }

        var name = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + "." + extension;
        await File.WriteAllBytesAsync(Path.Combine(root, name), content, cancellationToken).ConfigureAwait(false);
        return name;
    }

    /// <summary>Opens a stored picture by the name it was given; any other name opens nothing.</summary>
    public (Stream Content, string ContentType)? TryOpen(string name)
    {
        if (!StoredName().IsMatch(name))
        {
            return null;
        }

        var path = Path.Combine(root, name);
        if (!File.Exists(path))
        {
            return null;
        }

        return (File.OpenRead(path), name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg");
    }

    [GeneratedRegex("^[0-9a-f]{32}\\.(png|jpg)$", RegexOptions.CultureInvariant)]
    private static partial Regex StoredName();
}

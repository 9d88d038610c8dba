using System.Security.Cryptography;
using System.Text.RegularExpressions;

using Ludo.WebService.Hosting;

using SkiaSharp;

namespace Ludo.WebService.Kyc;

/// <summary>
/// PAN card and passbook pictures. An upload is decoded whole, so only a real PNG or JPEG of a sensible
/// size is accepted whatever its name or claimed type says, and it is stored re-encoded as JPEG (which
/// also drops whatever else the file carried, such as the phone's location). Files live in the data
/// folder under random names; a player's new picture replaces the old one.
/// </summary>
public sealed partial class KycPictures(DataFolder folder)
{
    /// <summary>Sides between these many pixels; the pixel cap bounds the memory a decode takes.</summary>
    public const int MinSide = 200;
    public const int MaxSide = 6000;
    public const long MaxPixels = 16_000_000;

    private readonly string root = folder?.Private("kyc") ?? throw new ArgumentNullException(nameof(folder));

    /// <summary>Stores the picture and returns its new name; null when it is not a whole PNG or JPEG of an accepted size.</summary>
    public async Task<string?> SaveAsync(byte[] content, CancellationToken cancellationToken)
    {
        var encoded = Reencode(content);
        if (encoded is null)
        {
            return null;
        }

        var name = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + ".jpg";
        await File.WriteAllBytesAsync(Path.Combine(root, name), encoded, cancellationToken).ConfigureAwait(false);
        return name;
    }

    /// <summary>Removes a picture that was replaced; names this store did not make are ignored.</summary>
    public void Delete(string? name)
    {
        if (name is not null && StoredName().IsMatch(name))
        {
            File.Delete(Path.Combine(root, name));
        }
    }

    /// <summary>Opens a stored picture by its name; any other name opens nothing.</summary>
    public Stream? TryOpen(string name)
    {
        if (!StoredName().IsMatch(name))
        {
            return null;
        }

        var path = Path.Combine(root, name);
        return File.Exists(path) ? File.OpenRead(path) : null;
    }

    private static byte[]? Reencode(byte[] content)
    {
        using var data = SKData.CreateCopy(content);
        using var codec = SKCodec.Create(data);
        if (codec is null || codec.EncodedFormat is not (SKEncodedImageFormat.Png or SKEncodedImageFormat.Jpeg))
        {
            return null;
        }

        var info = codec.Info;
        if (info.Width < MinSide || info.Height < MinSide || info.Width > MaxSide || info.Height > MaxSide
            || (long)info.Width * info.Height > MaxPixels)
        {
            return null;
        }

        using var bitmap = new SKBitmap(new SKImageInfo(info.Width, info.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        if (codec.GetPixels(bitmap.Info, bitmap.GetPixels()) != SKCodecResult.Success)
        {
            return null;
        }

        using var encoded = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        return encoded?.ToArray();
    }

    [GeneratedRegex("^[0-9a-f]{32}\\.jpg$", RegexOptions.CultureInvariant)]
    private static partial Regex StoredName();
}

using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

using Ludo.Data;
using Ludo.Data.Pictures;
using Ludo.WebService.Hosting;
using Ludo.WebService.Otp;

using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Ludo.WebService.Uploads;

/// <summary>A received upload: the stored picture's name, or the problem to show the player (nothing stored then).</summary>
public sealed record ReceivedPicture(string? Name, string? Problem)
{
    /// <summary>No file came with the call.</summary>
    public bool IsAbsent => Name is null && Problem is null;
}

/// <summary>
/// The one way a player's picture is stored. An upload is held to its purpose's size cap, decoded to decide its type,
/// and counted against the day's quotas of its player and its address before it is written; pictures get random names
/// made here, are kept in the database (so every instance of the service serves them) and leave it only through
/// <see cref="OpenAsync"/> by such a name. A picture the player keeps replaces, and deletes, their earlier one.
/// Pictures an earlier version wrote to the data folder are still opened and deleted there.
/// </summary>
public sealed partial class PictureStore(DataFolder folder, LudoData data, IOptionsMonitor<WebServiceOptions> options)
{
    public const string TooManyToday = "You have uploaded too many pictures today. Please try again tomorrow.";
    public const string NotAPicture = "Please upload a clear PNG or JPEG picture.";

    /// <summary>
    /// Reads the call's file part (<paramref name="part"/>, "file" unless the endpoint names another) and stores it for
    /// the signed-in player; the caller then keeps it (<see cref="KeepAsync"/>) or discards it. No file gives
    /// <see cref="ReceivedPicture.IsAbsent"/>.
    /// </summary>
    public async Task<ReceivedPicture> ReceiveAsync(HttpContext context, long playerId, PicturePurpose purpose, string part = "file")
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(purpose);
        var file = context.Request.HasFormContentType ? context.Request.Form.Files.GetFile(part) : null;
        if (file is null || file.Length == 0)
        {
            return new ReceivedPicture(null, null);
        }

        var limits = options.CurrentValue;
        var cap = purpose.MaxBytes(limits);
        if (file.Length > cap)
        {
            return new ReceivedPicture(null, "This picture is too large. Please choose one under " + Size(cap) + ".");
        }

        var content = new byte[file.Length];
        await using (var stream = file.OpenReadStream())
        {
            await stream.ReadExactlyAsync(content, context.RequestAborted).ConfigureAwait(false);
        }

        if (PictureDecoder.Reencode(content, purpose.MinSide) is not { } picture)
        {
            return new ReceivedPicture(null, NotAPicture);
        }

        var quota = new PictureQuota(
            limits.PictureUploadsPerPlayerPerDay, limits.PictureBytesPerPlayerPerDay, limits.PictureUploadsPerAddressPerDay, limits.PictureBytesPerAddressPerDay);
        var counted = await data.Pictures.TryCountAsync(
            playerId, OtpEndpoints.AddressOf(context), purpose.Name, picture.Content.Length, quota, context.RequestAborted).ConfigureAwait(false);
        if (!counted)
        {
            return new ReceivedPicture(null, TooManyToday);
        }

        var name = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)) + "." + picture.Extension;
        await data.PictureFiles.StoreAsync(purpose.Folder, name, picture.Content, context.RequestAborted).ConfigureAwait(false);
        return new ReceivedPicture(name, null);
    }

    /// <summary>Makes a received picture the player's current one for its purpose and deletes the one it replaces.</summary>
    public async Task KeepAsync(long playerId, PicturePurpose purpose, string name, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(purpose);
        var replaced = await data.Pictures.MakeCurrentAsync(playerId, purpose.Name, name, cancellationToken).ConfigureAwait(false);
        await DiscardAsync(purpose, replaced, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Deletes a received picture that was not kept; names this store did not make are ignored.</summary>
    public async Task DiscardAsync(PicturePurpose purpose, string? name, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(purpose);
        if (name is not null && StoredName().IsMatch(name))
        {
            await data.PictureFiles.DeleteAsync(purpose.Folder, name, cancellationToken).ConfigureAwait(false);
            File.Delete(PathOf(purpose, name));
        }
    }

    /// <summary>A stored picture of the purpose's folder by its name, as an answer; any other name is not found.</summary>
    public async Task<IResult> OpenAsync(PicturePurpose purpose, string? name, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(purpose);
        if (name is null || !StoredName().IsMatch(name))
        {
            return Results.NotFound();
        }

        var type = name.EndsWith(".png", StringComparison.Ordinal) ? "image/png" : "image/jpeg";
        if (await data.PictureFiles.ReadAsync(purpose.Folder, name, cancellationToken).ConfigureAwait(false) is { } content)
        {
            return Results.File(content, type);
        }

        var path = PathOf(purpose, name);
        return File.Exists(path) ? Results.File(path, type) : Results.NotFound();
    }

    private string PathOf(PicturePurpose purpose, string name) =>
        Path.Combine(purpose.IsPrivate ? folder.Private(purpose.Folder) : folder.Sub(purpose.Folder), name);

    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB";

    [GeneratedRegex("^[0-9a-f]{32}\\.(png|jpg)$", RegexOptions.CultureInvariant)]
    private static partial Regex StoredName();
}

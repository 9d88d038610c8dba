using System.Globalization;
using System.Net.Http.Headers;

namespace Ludo.Client.Net.Web;

/// <summary>
/// Web pictures with a one-day file cache. Each downloaded picture is a file in the "image" folder of
/// the user's data folder, named by the instant it was saved (milliseconds since 1970); the preference
/// store maps the picture's address to that file. A cached copy is shown at once; a copy older than a day
/// is deleted and downloaded again, so the callback may then run twice.
/// </summary>
/// <typeparam name="TPicture">The engine's picture type.</typeparam>
public sealed class PictureCache<TPicture>
    where TPicture : class
{
    /// <summary>How long a saved picture stays fresh.</summary>
    public const long FreshMilliseconds = 86_400_000;

    private readonly WebRequests _web;
    private readonly IPreferences _preferences;
    private readonly TimeProvider _clock;
    private readonly IPictureDecoder<TPicture> _decoder;
    private readonly string _folder;

    public PictureCache(WebRequests web, IPreferences preferences, TimeProvider clock, IPictureDecoder<TPicture> decoder, string dataFolder)
    {
        _web = web;
        _preferences = preferences;
        _clock = clock;
        _decoder = decoder;
        _folder = Path.Combine(dataFolder, "image");
    }

    /// <summary>
    /// Shows the picture at <paramref name="url"/>: <paramref name="image"/> (the picture slot) receives it
    /// and <paramref name="action"/> hears it, or hears null when the download fails or is not PNG or JPEG.
    /// Both may be null; both run on the main thread.
    /// </summary>
    public void loadImage(string url, Action<TPicture>? image, Action<TPicture?>? action)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (ShowCachedCopy(url, image, action))
        {
            return;
        }

        _ = DownloadAsync(url, image, action);
    }

    /// <summary>Loads a local picture file into <paramref name="output"/>; nothing for an empty path.</summary>
    public void loadImageFromFile(string path, Action<TPicture> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (ReadLocal(path) is { } picture)
        {
            output(picture);
        }
    }

    /// <summary>Loads a local picture file and hands it over at its full size; nothing for an empty path.</summary>
    public void cropImageFile(string path, int maxWidth, Action<TPicture?> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!string.IsNullOrEmpty(path))
        {
            action(ReadLocal(path));
        }
    }

    private TPicture? ReadLocal(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        try
        {
            var picture = _decoder.Decode(File.ReadAllBytes(path));
            if (picture is null)
            {
                _web.Log.LogError("Failed to load texture url:file://" + path);
            }

            return picture;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _web.Log.LogError("Failed to load texture url:file://" + path + " " + e.Message);
            return null;
        }
    }

    /// <summary>Shows the stored copy if there is a readable one; true when it is fresh and no download is needed.</summary>
    private bool ShowCachedCopy(string url, Action<TPicture>? image, Action<TPicture?>? action)
    {
        var path = _preferences.GetString(url);
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            return false;
        }

        TPicture? picture = null;
        try
        {
            picture = _decoder.Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _web.Log.LogError("e:" + e.Message);
        }

        if (picture is null)
        {
            TryDelete(path);
            return false;
        }

        image?.Invoke(picture);
        action?.Invoke(picture);
        if (IsFresh(path))
        {
            return true;
        }

        TryDelete(path);
        return false;
    }

    private bool IsFresh(string path)
    {
        var name = Path.GetFileName(path);
        if (!long.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var savedAt))
        {
            _web.Log.LogError("Exception: the picture file name " + name + " is not a time");
            return false;
        }

        return savedAt + FreshMilliseconds >= _clock.GetUtcNow().ToUnixTimeMilliseconds();
    }

    private async Task DownloadAsync(string url, Action<TPicture>? image, Action<TPicture?>? action)
    {
        byte[]? bytes = null;
        string? failure = null;
        try
        {
            using var response = await _web.DownloadAsync(url, CancellationToken.None).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400)
            {
                failure = "HTTP Error: " + (int)response.StatusCode + " " + response.ReasonPhrase;
            }
            else if (IsPicture(response.Content.Headers.ContentType))
            {
                bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            }
        }
#pragma warning disable CA1031 // Any failed download shows no picture.
        catch (Exception e)
#pragma warning restore CA1031
        {
            failure = "Error: " + e.Message;
        }

        _web.Scheduler.Post(() =>
        {
            if (failure is not null)
            {
                _web.Log.LogError(failure + " (" + url + ")");
            }

            var picture = bytes is null ? null : _decoder.Decode(bytes);
            if (picture is null)
            {
                action?.Invoke(null);
                return;
            }

            Save(url, bytes!);
            image?.Invoke(picture);
            action?.Invoke(picture);
        });
    }

    private static bool IsPicture(MediaTypeHeaderValue? type) =>
        type?.MediaType is { } media
        && (media.Equals("image/png", StringComparison.OrdinalIgnoreCase) || media.Equals("image/jpeg", StringComparison.OrdinalIgnoreCase));

    private void Save(string url, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(_folder);
            var path = Path.Combine(_folder, _clock.GetUtcNow().ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture));
            File.WriteAllBytes(path, bytes);
            _preferences.SetString(url, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _web.Log.LogError("Could not keep the picture of " + url + ": " + e.Message);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _web.Log.LogError("Could not delete the picture file " + path + ": " + e.Message);
        }
    }
}

using System.Runtime.CompilerServices;
using System.Security.Cryptography;

using Ludo.Client.Net.Web;
using Ludo.Client.Ui.Kit;
using Ludo.Engine.Nodes;
using Ludo.Engine.Rendering;

using Image = Ludo.Engine.UI.Image;

namespace Ludo.Client.Ui.Pictures;

/// <summary>
/// Shows pictures from the service: fetched through the run's one-day picture cache and decoded by the stage's sprite
/// loader into a sprite named after the picture's content, so the same picture is uploaded once however many screens
/// show it. At most <see cref="MaxPictures"/> such sprites live at once; the oldest is released first. A picture slot
/// shows only the last picture it was given, however late an earlier download ends.
/// </summary>
public sealed class WebPictures : SingleInstance<WebPictures>
{
    public const int MaxPictures = 96;
    public const string SpritePrefix = "Web/";

    private readonly ConditionalWeakTable<Image, string> _wanted = [];
    private readonly LinkedList<Sprite> _loaded = [];
    private PictureCache<Sprite>? _plain;
    private PictureCache<Sprite>? _round;

    /// <summary>Adds the run's picture shower to its keeper node, over the picture cache <paramref name="cacheOf"/> makes for its decoder.</summary>
    public static WebPictures Install(Node keeper, Func<IPictureDecoder<Sprite>, PictureCache<Sprite>> cacheOf)
    {
        ArgumentNullException.ThrowIfNull(keeper);
        ArgumentNullException.ThrowIfNull(cacheOf);
        var pictures = keeper.AddBehaviour(new WebPictures());
        pictures._plain = cacheOf(new SpriteDecoder(pictures, round: false));
        pictures._round = cacheOf(new SpriteDecoder(pictures, round: true));
        return pictures;
    }

    /// <summary>
    /// Puts the picture at <paramref name="url"/> into <paramref name="image"/> once it is there, with
    /// <paramref name="round"/> cut to a circle (an avatar); what the slot shows until then stays.
    /// </summary>
    public void Show(Image image, string url, bool round = false)
    {
        ArgumentNullException.ThrowIfNull(image);
        _wanted.AddOrUpdate(image, url);
        (round ? _round : _plain)?.loadImage(url, sprite =>
        {
            if (!image.Node.IsDestroyed && _wanted.TryGetValue(image, out var wanted) && wanted == url)
            {
                image.Sprite = sprite;
            }
        }, null);
    }

    /// <summary>Forgets what <paramref name="image"/> was waiting for, so a late download leaves it alone.</summary>
    public void Forget(Image image) => _wanted.Remove(image);

    private Sprite? Decode(byte[] bytes, bool round)
    {
        var name = SpritePrefix + Convert.ToHexStringLower(SHA256.HashData(bytes))[..24] + (round ? "/round" : "");
        var stage = RequireStage();
        if (stage.Sprites.Find(name) is { } known)
        {
            return known;
        }

        Sprite sprite;
        try
        {
            sprite = stage.SpriteLoader.Load(name, bytes, round);
        }
        catch (InvalidDataException e)
        {
            stage.Log.Info("A picture from the service could not be shown: " + e.Message);
            return null;
        }

        _loaded.AddLast(sprite);
        if (_loaded.Count > MaxPictures)
        {
            stage.SpriteLoader.Release(_loaded.First!.Value);
            _loaded.RemoveFirst();
        }

        return sprite;
    }

    private sealed class SpriteDecoder(WebPictures owner, bool round) : IPictureDecoder<Sprite>
    {
        public Sprite? Decode(byte[] bytes) => owner.Decode(bytes, round);
    }
}

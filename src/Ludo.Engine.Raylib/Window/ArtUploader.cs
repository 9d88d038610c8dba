/*
 * Turns the art catalogue into sprites: the pictures are packed into slots, each page in use is
 * composed in a temporary bitmap and uploaded, and the pictures on it are registered with that
 * texture's handle and their pixel rectangle. The picture list and the slot list run in parallel,
 * so slot i must belong to picture i throughout.
 */
using Ludo.Engine.Raylib.Art;
using Ludo.Engine.Rendering;

using SkiaSharp;

namespace Ludo.Engine.Raylib.Window;

/// <summary>Draws the art catalogue, packs it onto atlas pages, uploads the pages and registers every
/// picture as a sprite by name. The whole catalogue fits one wide page, so any two sprites can share a draw call.</summary>
public static class ArtUploader
{
    public const int PageWidth = 4096;
    public const int PageHeight = 2048;

    public static void Upload(TextureTable textures, ISpriteRegistry sprites)
    {
        // The list is built once so that packing, drawing and the final disposal work on the same
        // bitmaps, which this method releases even when a step throws.
        var art = ArtCatalog.DrawAll().ToList();
        try
        {
            var slots = AtlasPacker.Pack(art.Select(a => (a.Value.Width, a.Value.Height)).ToList(), PageWidth, PageHeight);
            foreach (var page in slots.Select(s => s.Page).Distinct())
            {
                using var atlas = new SKBitmap(new SKImageInfo(PageWidth, PageHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
                // The canvas has its own scope so that it is closed, with its drawing finished,
                // before the page is uploaded.
                using (var canvas = new SKCanvas(atlas))
                {
                    canvas.Clear(SKColors.Transparent);
                    for (var i = 0; i < art.Count; i++)
                    {
                        if (slots[i].Page == page)
                        {
                            canvas.DrawBitmap(art[i].Value, slots[i].X, slots[i].Y);
                        }
                    }
                }
                var handle = textures.Upload(atlas, mipmaps: true);
                for (var i = 0; i < art.Count; i++)
                {
                    if (slots[i].Page == page)
                    {
                        var (name, bitmap) = (art[i].Key, art[i].Value);
                        sprites.Add(new Sprite(name, handle, new RectF(slots[i].X, slots[i].Y, bitmap.Width, bitmap.Height))
                        {
                            SliceBorder = ArtCatalog.SliceBorder(name),
                        });
                    }
                }
            }
        }
        finally
        {
            foreach (var (_, bitmap) in art)
            {
                bitmap.Dispose();
            }
        }
    }
}

namespace Ludo.Client.Net.Web;

/// <summary>Turns the bytes of a PNG or JPEG file into a picture the screens can show; null when they are not one.</summary>
/// <typeparam name="TPicture">The engine's picture type (a sprite over a texture).</typeparam>
public interface IPictureDecoder<TPicture>
    where TPicture : class
{
    TPicture? Decode(byte[] bytes);
}

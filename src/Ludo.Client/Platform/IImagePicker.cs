namespace Ludo.Client.Platform;

/// <summary>Lets the player choose a picture file (a PAN card, a passbook page).</summary>
public interface IImagePicker
{
    /// <summary>
    /// Asks for a picture under <paramref name="title"/>. <paramref name="picked"/> hears the full path of a
    /// readable picture file; <paramref name="failed"/> hears why a chosen file cannot be used. Closing the
    /// picker calls neither. Both run on the main thread.
    /// </summary>
    void Pick(string title, Action<string> picked, Action<string> failed);
}

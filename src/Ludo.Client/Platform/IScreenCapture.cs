namespace Ludo.Client.Platform;

/// <summary>Takes a picture of the window as it is drawn at the end of the current frame.</summary>
public interface IScreenCapture
{
    /// <summary><paramref name="png"/> hears the PNG bytes of the next drawn frame, on the main thread.</summary>
    void Capture(Action<byte[]> png);
}

namespace Ludo.Client.Platform;

/// <summary>Buzzes the device to draw the player's attention (a capture, a turn, a win).</summary>
public interface IVibrator
{
    /// <summary>One short vibration.</summary>
    void Vibrate();
}

/// <summary>Desktops have no vibration motor: the call does nothing.</summary>
public sealed class DesktopVibrator : IVibrator
{
    public void Vibrate()
    {
    }
}

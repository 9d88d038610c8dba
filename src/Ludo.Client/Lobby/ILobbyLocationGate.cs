namespace Ludo.Client.Lobby;

/// <summary>
/// The location check the Timer, Popular and Crush buttons (and the challenge and open tables) pass
/// before their play handler runs: asks for the permission, explains a refusal or a switched-off
/// service with its dialogs, obtains a fix, and calls <c>passed</c> only when a fix is held.
/// </summary>
public interface ILobbyLocationGate
{
    /// <summary>Forgets the held fix, so the next check obtains a new one.</summary>
    void DropCachedFix();

    void Check(Action passed);
}

/// <summary>A gate that always passes: for builds without a location service.</summary>
public sealed class OpenLocationGate : ILobbyLocationGate
{
    public void DropCachedFix()
    {
    }

    public void Check(Action passed)
    {
        ArgumentNullException.ThrowIfNull(passed);
        passed();
    }
}

using Ludo.Engine.Preferences;

namespace Ludo.Client.Account.SignIn;

/// <summary>
/// What a log-out leaves in the preference store. The next person at this device must find nothing of the
/// session or of the player who left (token, codes, cached profile and wallet, table and match keys, settings),
/// so the whole store is cleared; only a device-level choice a player made, which holds no secret and names
/// only that player's id, survives, so that player is not asked the same thing again after signing back in.
/// </summary>
public static class LogOutPreferences
{
    /// <summary>The keys a log-out keeps.</summary>
    public static readonly IReadOnlyList<string> Kept = [MobileVerification.DismissedKey];

    /// <summary>Clears every key except the <see cref="Kept"/> ones.</summary>
    public static void Clear(PreferenceStore store)
    {
        var kept = Kept.Where(store.HasKey).Select(key => (key, value: store.GetString(key))).ToList();
        store.DeleteAll();
        foreach ((string key, string value) in kept)
        {
            store.SetString(key, value);
        }
    }
}

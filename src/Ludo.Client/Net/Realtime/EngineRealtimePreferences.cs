/*
 * Passes each call straight to the engine's PreferenceStore, so realtime code can depend on the
 * interface alone; it caches nothing.
 */
using Ludo.Engine.Preferences;

namespace Ludo.Client.Net.Realtime;

/// <summary>The engine's preference store seen through <see cref="IRealtimePreferences"/>.</summary>
public sealed class EngineRealtimePreferences(PreferenceStore store) : IRealtimePreferences
{
    /// <summary>
    /// Keep the default equal to the interface's: C# picks it by the variable's declared type.
    /// </summary>
    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public void SetString(string key, string value) => store.SetString(key, value);

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => store.SetInt(key, value);
}

using Ludo.Engine.Preferences;

namespace Ludo.Client.Net.Web;

/// <summary>The engine's preference store as the web side reads and writes it.</summary>
public sealed class EnginePreferences(PreferenceStore store) : IPreferences
{
    public bool HasKey(string key) => store.HasKey(key);

    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public void SetString(string key, string value) => store.SetString(key, value);

    public void DeleteKey(string key) => store.DeleteKey(key);
}

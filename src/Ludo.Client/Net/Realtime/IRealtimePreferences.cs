namespace Ludo.Client.Net.Realtime;

/// <summary>The preference store as the realtime session uses it: the access token, the online flag and the transport settings.</summary>
public interface IRealtimePreferences
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);
}

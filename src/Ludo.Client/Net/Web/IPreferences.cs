namespace Ludo.Client.Net.Web;

/// <summary>The key/value preference store as the web side uses it: texts by key.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);
}

namespace Ludo.Client.Net.Web;

/// <summary>The key/value preference store as the client's services use it: texts and integers by key.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    void DeleteKey(string key);
}

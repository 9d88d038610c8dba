/*
 * Holds preference values in one dictionary that strings and integers share, so reading a key
 * stored under the other type gives the caller's default, although HasKey still reports the key as
 * present.
 */
using Ludo.Client.Net.Realtime;
using Ludo.Client.Net.Web;

namespace Ludo.Client.Tests.Net.Web;

/// <summary>A preference store held in memory, as the web side and the realtime session see it.</summary>
internal sealed class MemoryPreferences : IPreferences, IRealtimePreferences
{
    public Dictionary<string, object> Values { get; } = [];

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Values[key] = value;

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    /// <summary>
    /// Removing an absent key does nothing, so no check is needed first.
    /// </summary>
    public void DeleteKey(string key) => Values.Remove(key);
}

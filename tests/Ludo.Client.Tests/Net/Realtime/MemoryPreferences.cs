/*
 * Holds strings and ints in one dictionary that tests can seed and read back; a missing key gives
 * the caller's default, and an int read as a string, or the reverse, throws an
 * InvalidCastException.
 */
using Ludo.Client.Net.Realtime;

namespace Ludo.Client.Tests.Net.Realtime;

/// <summary>An in-memory preference store.</summary>
internal sealed class MemoryPreferences : IRealtimePreferences
{
    public Dictionary<string, object> Values { get; } = [];

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out var value) ? (string)value : defaultValue;

    public void SetString(string key, string value) => Values[key] = value;

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out var value) ? (int)value : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ludo.Engine.Preferences;

/// <summary>
/// Integer, float and text values by key, kept in memory and saved atomically to one JSON file in a
/// data folder. Values are typed: reading a key as another type gives the default. Changes are saved by
/// <see cref="Save"/>, by the stage at the end of a frame with changes (at most once a second), and
/// by the window host when it stops.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private bool _changed;

    /// <summary>A store held only in memory (nothing is written).</summary>
    public PreferenceStore()
    {
    }

    private PreferenceStore(string filePath)
    {
        FilePath = filePath;
    }

    /// <summary>The default file name inside the data folder.</summary>
    public const string DefaultFileName = "preferences.json";

    /// <summary>The file this store saves to, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>Why the saved file could not be read at open (it was set aside), or null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it; lets tests simulate a crash mid-save.</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>Opens (creating the folder if needed) the store saved in <paramref name="dataFolder"/>.</summary>
    public static PreferenceStore Open(string dataFolder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        Directory.CreateDirectory(dataFolder);
        PreferenceStore store = new(System.IO.Path.Combine(dataFolder, fileName));
        store.Load();
        return store;
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return [.. _values.Keys];
            }
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        return TryGet(key, PreferenceType.Int, out PreferenceValue value) ? value.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        return TryGet(key, PreferenceType.Float, out PreferenceValue value) ? value.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        return TryGet(key, PreferenceType.String, out PreferenceValue value) ? value.Text! : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        Set(key, new PreferenceValue(PreferenceType.Int, value, 0, null));
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Preferences hold finite numbers only.");
        }

        Set(key, new PreferenceValue(PreferenceType.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceValue(PreferenceType.String, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _changed |= _values.Remove(key);
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _changed |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>Writes every value to the file now (a memory-only store does nothing).</summary>
    public void Save()
    {
        byte[] content;
        lock (_gate)
        {
            content = Serialize();
            _changed = false;
        }

        if (FilePath is null)
        {
            return;
        }

        try
        {
            AtomicFile.Write(FilePath, content, BeforeReplace);
        }
        catch
        {
            lock (_gate)
            {
                _changed = true;
            }

            throw;
        }
    }

    /// <summary>Saves only when something changed since the last save; returns whether it saved.</summary>
    public bool SaveIfChanged()
    {
        bool changed;
        lock (_gate)
        {
            changed = _changed;
        }

        if (changed)
        {
            Save();
        }

        return changed;
    }

    private bool TryGet(string key, PreferenceType type, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out value) && value.Type == type;
        }
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (!_values.TryGetValue(key, out PreferenceValue old) || old != value)
            {
                _values[key] = value;
                _changed = true;
            }
        }
    }

    private byte[] Serialize()
    {
        JsonObject root = [];
        foreach ((string key, PreferenceValue value) in _values)
        {
            root[key] = value.Type switch
            {
                PreferenceType.Int => new JsonObject { ["int"] = value.Int },
                PreferenceType.Float => new JsonObject { ["float"] = value.Float },
                _ => new JsonObject { ["string"] = value.Text },
            };
        }

        return JsonSerializer.SerializeToUtf8Bytes(root);
    }

    private void Load()
    {
        string path = FilePath!;
        if (!File.Exists(path))
        {
            return;
        }

        try
        {
            JsonObject root = JsonNode.Parse(File.ReadAllBytes(path))?.AsObject() ?? throw new JsonException("empty document");
            foreach ((string key, JsonNode? node) in root)
            {
                _values[key] = Parse(node);
            }
        }
        catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
        {
            _values.Clear();
            string aside = path + ".unreadable-" + Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture)[..8];
            File.Move(path, aside);
            LoadProblem = $"The preference file could not be read ({error.Message}); it was kept as {System.IO.Path.GetFileName(aside)}.";
        }
    }

    private static PreferenceValue Parse(JsonNode? node)
    {
        JsonObject entry = node?.AsObject() ?? throw new FormatException("a value is null");
        if (entry["int"] is JsonNode i)
        {
            return new PreferenceValue(PreferenceType.Int, i.GetValue<int>(), 0, null);
        }

        if (entry["float"] is JsonNode f)
        {
            return new PreferenceValue(PreferenceType.Float, 0, f.GetValue<float>(), null);
        }

        if (entry["string"] is JsonNode s)
        {
            return new PreferenceValue(PreferenceType.String, 0, 0, s.GetValue<string>());
        }

        throw new FormatException("a value has no known type");
    }

    private enum PreferenceType
    {
        Int,
        Float,
        String,
    }

    private readonly record struct PreferenceValue(PreferenceType Type, int Int, float Float, string? Text);
}

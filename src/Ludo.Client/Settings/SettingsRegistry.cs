using Ludo.Client.Model;

namespace Ludo.Client.Settings;

/// <summary>The rows the run's features put on the settings sheet; the sheet reads it each time it opens.</summary>
public sealed class SettingsRegistry
{
    private readonly List<SettingsEntry> _entries = [];

    /// <summary>The rows in their layout order.</summary>
    public IReadOnlyList<SettingsEntry> Entries => [.. _entries.OrderBy(e => e.Order)];

    /// <summary>Adds <paramref name="entry"/>, replacing the entry of the same name if there is one.</summary>
    public void Add(SettingsEntry entry) => NamedEntries.AddOrReplace(_entries, entry, static e => e.Name);
}

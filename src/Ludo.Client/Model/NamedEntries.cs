namespace Ludo.Client.Model;

/// <summary>The registries' rule for entries with names: a new entry replaces the one of its name, keeping its place.</summary>
internal static class NamedEntries
{
    public static void AddOrReplace<T>(List<T> entries, T entry, Func<T, string> name)
    {
        ArgumentNullException.ThrowIfNull(entry);
        int held = entries.FindIndex(e => name(e) == name(entry));
        if (held >= 0)
        {
            entries[held] = entry;
        }
        else
        {
            entries.Add(entry);
        }
    }
}

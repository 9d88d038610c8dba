namespace Ludo.Client.Settings;

/// <summary>One row a feature puts on the settings sheet, and what a tap on it does.</summary>
public sealed record SettingsEntry
{
    /// <summary>The row's node name; an entry of a name already registered replaces it.</summary>
    public required string Name { get; init; }

    public required string Title { get; init; }

    /// <summary>Runs on a tap, with the sheet it was tapped on.</summary>
    public required Action<SettingsSheet> Click { get; init; }

    /// <summary>Rows are laid out by ascending order, then by registration.</summary>
    public int Order { get; init; }

    /// <summary>Set on a switch row: whether the switch is on, read when the sheet opens and after every tap.</summary>
    public Func<SettingsSheet, bool>? IsOn { get; init; }
}

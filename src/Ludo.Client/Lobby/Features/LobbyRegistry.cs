using Ludo.Client.Model;

namespace Ludo.Client.Lobby.Features;

/// <summary>
/// What the run's features put on the lobby: its buttons (game-kind cards, bottom-bar tabs and the
/// header's own buttons) and its reactions to events while the lobby shows. The lobby reads it each time
/// it builds its home screen, so a feature adds its button by registering it from its own folder.
/// </summary>
public sealed class LobbyRegistry
{
    private readonly List<LobbyEntry> _entries = [];
    private readonly List<Func<LobbyView, IDisposable>> _reactions = [];
    private readonly List<Func<LobbyView, bool>> _covers = [];

    /// <summary>The reactions, in registration order; see <see cref="React"/>.</summary>
    public IReadOnlyList<Func<LobbyView, IDisposable>> Reactions => _reactions;

    /// <summary>Adds <paramref name="entry"/>, replacing the entry of the same name if there is one.</summary>
    public void Add(LobbyEntry entry) => NamedEntries.AddOrReplace(_entries, entry, static e => e.Name);

    /// <summary>The entries of <paramref name="place"/> in their layout order.</summary>
    public IReadOnlyList<LobbyEntry> In(LobbyPlace place) =>
        [.. _entries.Where(e => e.Place == place).OrderBy(e => e.Order)];

    /// <summary>The entry named <paramref name="name"/>, or null.</summary>
    public LobbyEntry? Find(string name) => _entries.Find(e => e.Name == name);

    /// <summary>
    /// Registers a reaction: <paramref name="attach"/> runs when a lobby starts (to subscribe to what the
    /// feature listens to) and the handle it returns is disposed when that lobby goes.
    /// </summary>
    public void React(Func<LobbyView, IDisposable> attach)
    {
        ArgumentNullException.ThrowIfNull(attach);
        _reactions.Add(attach);
    }

    /// <summary>
    /// Registers a feature's screen that can cover the lobby: while <paramref name="showing"/> holds, the
    /// back key belongs to that screen and the lobby does not offer to quit.
    /// </summary>
    public void Covers(Func<LobbyView, bool> showing)
    {
        ArgumentNullException.ThrowIfNull(showing);
        _covers.Add(showing);
    }

    /// <summary>A registered screen covers <paramref name="lobby"/>.</summary>
    public bool Covered(LobbyView lobby) => _covers.Exists(showing => showing(lobby));
}

using System.Globalization;
using Ludo.GameServer.Challenges;
using Ludo.GameServer.Lobby;
using Ludo.Protocol.Messages;

namespace Ludo.GameServer.Sessions;

/// <summary>
/// The lobby's figures ("_lobby_update": rooms, signed-in players, connections), pushed when they change to the links
/// that subscribed by "lobbyDetail" and to the members of the challenge list, which shows them. The figures are
/// compared once a second, so a burst of logins makes one push. They carry the operator's compliance mode too
/// ("mode", once known), and a change of mode reaches every signed-in player, whose app then shows what the mode allows.
/// </summary>
public sealed class LobbyUpdates : IDisposable
{
    private readonly ILobbyFigures _figures;
    private readonly SessionRegistry _sessions;
    private readonly IChallenges _challenges;
    private readonly ListMembers _subscribers = new();
    private readonly Lock _gate = new();
    private readonly ITimer _timer;
    private string _last = "";
    private string? _mode;

    public LobbyUpdates(TimeProvider time, ILobbyFigures figures, SessionRegistry sessions, IChallenges challenges)
    {
        ArgumentNullException.ThrowIfNull(time);
        _figures = figures;
        _sessions = sessions;
        _challenges = challenges;
        _timer = time.CreateTimer(_ => PushIfChanged(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>The figures now.</summary>
    public KXObject Figures()
    {
        var param = new KXObject();
        param.PutUtfString("rooms", _figures.Rooms.ToString(CultureInfo.InvariantCulture));
        param.PutUtfString("users", _figures.SignedIn.ToString(CultureInfo.InvariantCulture));
        param.PutUtfString("susers", _figures.Connections.ToString(CultureInfo.InvariantCulture));
        if (Volatile.Read(ref _mode) is { } mode)
        {
            param.PutUtfString("mode", mode);
        }
        return param;
    }

    /// <summary>The compliance mode as just read; when it changed since the last reading, every signed-in session hears the figures.</summary>
    public void ModeIs(string mode)
    {
        string? before = Interlocked.Exchange(ref _mode, mode);
        if (before is null || before == mode)
        {
            return;
        }
        KXObject figures = Figures();
        foreach (ClientSession session in _sessions.SignedInSessions)
        {
            session.Send(GameCommands.LobbyUpdate, figures);
        }
    }

    /// <summary>The link hears the figures now and at every change until it goes.</summary>
    public void Subscribe(long accountId, IPlayerLink link)
    {
        ArgumentNullException.ThrowIfNull(link);
        _subscribers.Add(accountId, link);
        link.Send(GameCommands.LobbyUpdate, Figures());
    }

    public void Unsubscribe(long accountId, IPlayerLink link) => _subscribers.Remove(accountId, link);

    /// <summary>Pushes the figures when they differ from the last ones pushed.</summary>
    public void PushIfChanged()
    {
        KXObject figures = Figures();
        string text = figures.ToString();
        lock (_gate)
        {
            if (text == _last)
            {
                return;
            }
            _last = text;
        }
        _subscribers.Broadcast(GameCommands.LobbyUpdate, figures);
        _challenges.Members.Broadcast(GameCommands.LobbyUpdate, figures);
    }

    public void Dispose() => _timer.Dispose();
}

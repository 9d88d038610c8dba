using System.Globalization;

using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Messages;

namespace Ludo.Client.Services.Developer;

/// <summary>
/// The diagnostics scene's controller: subscribes to the lobby counts and asks for the server's memory figures when
/// it is created, shows each reply (or the server's refusal, for an account that is not a developer's) and the
/// ping with the highest seen, and leaves the three events when it goes.
/// </summary>
public sealed class DeveloperSceneView(ServerManager? session, IReadOnlyDictionary<string, Label> texts) : Behaviour
{
    private const long Megabyte = 1_048_576;

    /// <summary>The highest ping seen.</summary>
    public int maxVal { get; private set; }

    public Label Text(string name) => texts[name];

    /// <summary>Asks again for the memory figures (the refresh button).</summary>
    public void heapMemory()
    {
        var param = new KXObject();
        param.PutUtfString(ProtocolKeys.Subscription, "true");
        session?.heapMemoryLoad(param);
    }

    /// <summary>Back to the lobby.</summary>
    public void close() => Stage?.Scenes.Load(Constants.Scene.LOBBY_SCENE);

    protected override void OnCreated()
    {
        base.OnCreated();
        Text("serverText").Text = "Server: " + (session?.host ?? "");
        if (session is null)
        {
            return;
        }

        session.OnHeapMemoryRequest += OnMemory;
        session.OnLobbyUpdateEvent += OnLobby;
        session.OnPingPongEvent += OnPing;
        var subscribe = new KXObject();
        subscribe.PutUtfString(ProtocolKeys.Subscription, "_lobby_update");
        session.lobbyUpdateSubscription(subscribe);
        heapMemory();
    }

    protected override void OnDestroyed()
    {
        if (session is not null)
        {
            session.OnHeapMemoryRequest -= OnMemory;
            session.OnLobbyUpdateEvent -= OnLobby;
            session.OnPingPongEvent -= OnPing;
        }

        base.OnDestroyed();
    }

    private void OnMemory(KXObject memory)
    {
        if (memory.ContainsKey("status") && !memory.GetBool("status"))
        {
            Text("heapMaxText").Text = memory.GetUtfString("message");
            return;
        }

        long heapSize = memory.GetLong("heapSize");
        Text("heapMaxText").Text = "Max Heap: " + Mb(memory.GetLong("heapMaxSize"));
        Text("heapFreeText").Text = "Free Heap: " + Mb(memory.GetLong("heapFreeSize"));
        Text("heapSizeText").Text = "Heap Size: " + Mb(heapSize);
        Text("heapUsedText").Text = "Heap Used: " + Mb(heapSize - memory.GetLong("heapFreeSize"));
        Text("jvmcpuText").Text = "JVM CPU: " + memory.GetUtfString("jvmcpu");
        Text("processorsText").Text = "Processors: " + memory.GetInt("processors").ToString(CultureInfo.InvariantCulture);
        Text("syscpuText").Text = "JVM/Sys CPU: " + memory.GetUtfString("jvmcpu") + "/" + memory.GetUtfString("syscpu");
    }

    private void OnLobby(KXObject lobby)
    {
        Text("roomsText").Text = "Rooms: " + lobby.GetUtfString("rooms");
        Text("sysUsersText").Text = "SUsers: " + lobby.GetUtfString("susers");
        Text("usersText").Text = "Users: " + lobby.GetUtfString("users");
    }

    private void OnPing(string lag)
    {
        if (int.TryParse(lag, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > maxVal)
        {
            maxVal = value;
        }

        Text("pingText").Text = "Ping: " + lag + "/" + maxVal.ToString(CultureInfo.InvariantCulture);
    }

    private static string Mb(long bytes) => (bytes / Megabyte).ToString(CultureInfo.InvariantCulture) + " MB";
}

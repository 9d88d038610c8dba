namespace Ludo.Cluster.Rooms;

/// <summary>Keeps the name of the table's gathering room; a room name is never handed out again once it locked.</summary>
public sealed class TableGrain : Grain, ITableGrain
{
    private string? _gathering;

    public Task<string> GatheringRoom()
    {
        _gathering ??= GrainRoomNames.Table(this.GetPrimaryKeyLong());
        return Task.FromResult(_gathering);
    }

    public Task Gathers(string roomName)
    {
        _gathering ??= roomName;
        return Task.CompletedTask;
    }

    public Task Locked(string roomName)
    {
        if (_gathering == roomName)
        {
            _gathering = null;
        }
        return Task.CompletedTask;
    }
}

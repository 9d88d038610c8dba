using Ludo.Client.Account.Startup;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Support;

/// <summary>
/// A headless client started the way the desktop program starts it (<see cref="GameClient"/> on a
/// <see cref="HeadlessHost"/>) in a fresh data folder, and a loop that steps frames until something happens.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private const string EmptyScene = "Empty";
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly TimeSpan _pause;

    /// <summary>
    /// Starts a client with the <paramref name="options"/> made for its data folder. <paramref name="pause"/> is the
    /// real time given to sockets between frames; without it frames run no faster than real time.
    /// </summary>
    public HeadlessGame(string folderPrefix, Func<string, GameClientOptions> options, TimeSpan? pause = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        DataFolder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
        Host = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataFolder });
        Client = GameClient.Install(Host.Stage, options(DataFolder));
        Host.Stage.Scenes.Register(EmptyScene, _ => { });
        _pause = pause ?? Host.FrameStep;
    }

    public HeadlessHost Host { get; }

    public GameClient Client { get; }

    public string DataFolder { get; }

    public string Scene => Host.Stage.Scenes.Current ?? "";

    /// <summary>The text of the message dialog while it is up.</summary>
    public string? ShownMessage() => MessageView.On(Host.Stage) is { IsShowing: true } view ? view.message.Text : null;

    /// <summary>Steps frames (one frame step of game time each) until <paramref name="done"/> holds.</summary>
    public async Task RunUntilAsync(Func<bool> done, string what)
    {
        long started = TimeProvider.System.GetTimestamp();
        while (!done())
        {
            if (TimeProvider.System.GetElapsedTime(started) > Patience)
            {
                throw new TimeoutException($"Waited in vain for {what} (scene {Scene}). Message shown: {ShownMessage()}. Log: "
                    + string.Join(" | ", Host.Stage.Log.Recent.TakeLast(12).Select(e => e.Text)));
            }

            Host.Step();
            await Task.Delay(_pause);
        }
    }

    public void Dispose()
    {
        Host.LoadScene(EmptyScene);
        Host.Step();
        ConfirmView.On(Host.Stage)?.close();
        Client.Dispose();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
            // A picture, cache or preference file still being written; the temp folder is then left behind.
        }
    }
}

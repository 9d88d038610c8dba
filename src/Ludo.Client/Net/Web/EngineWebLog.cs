using Ludo.Engine.Hosting;

namespace Ludo.Client.Net.Web;

/// <summary>The engine log as the web side writes to it.</summary>
public sealed class EngineWebLog(EngineLog log) : IWebLog
{
    public void Log(string line) => log.Info(line);

    public void LogError(string line) => log.Error(line);
}

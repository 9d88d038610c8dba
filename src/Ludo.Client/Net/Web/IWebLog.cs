namespace Ludo.Client.Net.Web;

/// <summary>The engine log as the web side writes to it.</summary>
public interface IWebLog
{
    void Log(string line);

    void LogError(string line);
}

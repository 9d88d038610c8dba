namespace Ludo.Client.Net.Web;

/// <summary>A newer app package downloaded earlier for self-update, if one is kept on the machine.</summary>
public interface IDownloadedUpdate
{
    /// <summary>The version text of the downloaded package, or null when there is none.</summary>
    string? versionName { get; }

    /// <summary>Deletes the downloaded package file if it exists.</summary>
    void Delete();
}

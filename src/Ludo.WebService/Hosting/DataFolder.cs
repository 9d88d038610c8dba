using Microsoft.Extensions.Configuration;

namespace Ludo.WebService.Hosting;

/// <summary>
/// The folder that holds the SQLite file, the generated signature secret, the SMS outbox, banners and the pictures an earlier version kept there:
/// "Data:Directory", or "Ludo" in the user's local data folder.
/// </summary>
public sealed class DataFolder
{
    public DataFolder(IConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        var configured = configuration["Data:Directory"];
        Path = string.IsNullOrWhiteSpace(configured)
            ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Ludo")
            : System.IO.Path.GetFullPath(configured);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>A sub-folder only the service's own user may read or enter (where the system has such rights), created when missing.</summary>
    public string Private(string name)
    {
        var folder = Sub(name);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return folder;
    }

    /// <summary>A sub-folder of the data folder, created when missing.</summary>
    public string Sub(string name)
    {
        var folder = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(folder);
        return folder;
    }
}

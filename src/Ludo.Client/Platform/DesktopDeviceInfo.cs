using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Ludo.Client.Platform;

/// <summary>
/// The desktop's device description: the operating system from the runtime, the machine's name and
/// processor as the model, and a random identifier created once and kept in the user's data folder.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private const string IdentifierFile = "device-id";

    private readonly string _dataFolder;
    private string? _identifier;

    public DesktopDeviceInfo(string productName, string dataFolder)
    {
        ProductName = productName;
        _dataFolder = dataFolder;
    }

    public string ProductName { get; }

    public string OperatingSystem => RuntimeInformation.OSDescription;

    public string DeviceModel => $"{Environment.MachineName} ({RuntimeInformation.OSArchitecture})";

    public string DeviceUniqueIdentifier => _identifier ??= LoadOrCreateIdentifier();

    private string LoadOrCreateIdentifier()
    {
        var path = Path.Combine(_dataFolder, IdentifierFile);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0)
                {
                    return stored;
                }
            }

            var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            Directory.CreateDirectory(_dataFolder);
            File.WriteAllText(path, created);
            return created;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a writable data folder the identifier lasts for this run only.
            return Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        }
    }
}

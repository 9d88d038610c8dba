namespace Ludo.Client.Platform;

/// <summary>What the app reports about the machine it runs on (install report, problem reports).</summary>
public interface IDeviceInfo
{
    /// <summary>The app's product name.</summary>
    string ProductName { get; }

    /// <summary>A description of the operating system and its version.</summary>
    string OperatingSystem { get; }

    /// <summary>The device's model name.</summary>
    string DeviceModel { get; }

    /// <summary>An identifier of this installation that stays the same across runs.</summary>
    string DeviceUniqueIdentifier { get; }
}

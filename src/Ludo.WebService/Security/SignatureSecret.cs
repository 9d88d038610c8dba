using System.Security.Cryptography;

using Ludo.WebService.Hosting;

using Microsoft.Extensions.Configuration;

namespace Ludo.WebService.Security;

/// <summary>
/// The secret shared with the app for request signatures: "Security:SignatureSecret", or else one
/// generated on the first run and kept in the data folder, readable by its owner only. A generated
/// secret is printed once, when it is made, so the app can be configured with it; it is never logged.
/// </summary>
public sealed class SignatureSecret
{
    public const string FileName = "signature-secret.txt";

    public SignatureSecret(IConfiguration configuration, DataFolder folder)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentNullException.ThrowIfNull(folder);
        var configured = configuration["Security:SignatureSecret"];
        if (!string.IsNullOrWhiteSpace(configured))
        {
            Value = configured.Trim();
            return;
        }

        var file = Path.Combine(folder.Path, FileName);
        if (File.Exists(file))
        {
            Value = File.ReadAllText(file).Trim();
            return;
        }

        // Ten decimal digits, the form of secret the app is built to hold.
        Value = string.Concat(Enumerable.Range(0, 10).Select(_ => (char)('0' + RandomNumberGenerator.GetInt32(10))));
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(file, create))
        {
            writer.Write(Value);
        }

        Console.WriteLine($"Generated the request signature secret {Value}; it is kept in {file}.");
    }

    public string Value { get; }
}

using System.Security.Cryptography;

namespace Ludo.Data.Secrets;

/// <summary>A generated secret kept in a file of the data folder, readable by its owner only.</summary>
public static class SecretFile
{
    public const string Letters = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    public const string Digits = "0123456789";

    /// <summary>The file's text, or a new random one of <paramref name="length"/> characters of <paramref name="alphabet"/> written to it first.</summary>
    public static string ReadOrCreate(string path, int length, string alphabet)
    {
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length == length && stored.All(alphabet.Contains))
            {
                return stored;
            }
        }

        var created = RandomNumberGenerator.GetString(alphabet, length);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var writer = new StreamWriter(path, options))
        {
            writer.Write(created);
        }

        return created;
    }

    /// <summary>The file's trimmed text, or null when it does not exist.</summary>
    public static string? Read(string path) => File.Exists(path) ? File.ReadAllText(path).Trim() : null;
}

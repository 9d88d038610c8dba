/*
 * Creates a uniquely named directory in the system's temporary location; Dispose deletes it with
 * its contents and ignores an IOException, so failed cleanup does not fail a test.
 */
namespace Ludo.Engine.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("ludo-engine-").FullName;
    }

    public string Path { get; }

    public string File(string name)
    {
        // The Path property hides the framework class of that name, hence the full name.
        return System.IO.Path.Combine(Path, name);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

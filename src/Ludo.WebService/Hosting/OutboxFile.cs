namespace Ludo.WebService.Hosting;

/// <summary>
/// A file in the data folder that local stand-ins for outside providers (SMS, mail) append what they would
/// have delivered to, one writer at a time.
/// </summary>
public sealed class OutboxFile(DataFolder folder, string fileName) : IDisposable
{
    private readonly SemaphoreSlim gate = new(1, 1);

    public string Path { get; } = System.IO.Path.Combine(folder?.Path ?? throw new ArgumentNullException(nameof(folder)), fileName);

    public async Task AppendAsync(string text, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await File.AppendAllTextAsync(Path, text, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            gate.Release();
        }
    }

    public void Dispose() => gate.Dispose();
}

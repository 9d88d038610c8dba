namespace Ludo.Engine.Preferences;

/// <summary>
/// Replaces a file so that a reader only ever sees the whole old content or the whole new content:
/// the new bytes go to a temporary file beside it, are flushed to disk, and the temporary file is then
/// renamed over the old one.
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <param name="path">The file to replace.</param>
    /// <param name="content">Its new content.</param>
    /// <param name="beforeReplace">Runs between the flushed temporary write and the rename (a test seam for crashes).</param>
    public static void Write(string path, ReadOnlySpan<byte> content, Action? beforeReplace = null)
    {
        string temp = path + TempSuffix;
        using (FileStream stream = new(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }

        beforeReplace?.Invoke();
        File.Move(temp, path, overwrite: true);
    }
}

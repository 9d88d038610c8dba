using System.Xml.Linq;

using Ludo.Data;

using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Ludo.WebService.Hosting;

/// <summary>
/// The data-protection key ring in the database, so that every instance of the service protects and reads with the same
/// keys (an operator's second-factor secret stored by one is read by another). Keys an earlier version kept in the data
/// folder's "keys" are copied in on first use, so that what they protected stays readable.
/// </summary>
internal sealed class DatabaseKeyRing(LudoData data, DataFolder folder) : IXmlRepository
{
    public const string FolderName = "keys";

    private int folderCopied;

    public IReadOnlyCollection<XElement> GetAllElements()
    {
        // Copied again on the next read when a copy failed; two copies at once add each key once all the same.
        if (Volatile.Read(ref folderCopied) == 0)
        {
            CopyFolder();
            Volatile.Write(ref folderCopied, 1);
        }

        return [.. data.ProtectionKeys.All().Select(xml => XElement.Parse(xml))];
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        ArgumentNullException.ThrowIfNull(element);
        data.ProtectionKeys.Add(friendlyName, element.ToString(SaveOptions.DisableFormatting));
    }

    private void CopyFolder()
    {
        var keys = Path.Combine(folder.Path, FolderName);
        if (!Directory.Exists(keys))
        {
            return;
        }

        foreach (var file in Directory.EnumerateFiles(keys, "*.xml"))
        {
            data.ProtectionKeys.Add(Path.GetFileNameWithoutExtension(file), XElement.Load(file).ToString(SaveOptions.DisableFormatting));
        }
    }
}

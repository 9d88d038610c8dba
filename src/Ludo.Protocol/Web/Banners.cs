using System.Diagnostics.CodeAnalysis;

namespace Ludo.Protocol.Web;

/// <summary>
/// One banner: a picture (a web address, or a file name in the service's banner folder) and what a tap does with
/// <see cref="data"/> (a page address, a chip pack as JSON text, or free text).
/// </summary>
public class AdQv
{
    public string data { get; set; } = "";

    public string img { get; set; } = "";

    public AdQvAction action { get; set; }
}

/// <summary>What a banner tap does; the wire carries the number.</summary>
[SuppressMessage("Naming", "CA1707", Justification = "The action names are the ones the service's operators write.")]
public enum AdQvAction
{
    /// <summary>Open the page in the app.</summary>
    URL_IN = 0,

    /// <summary>Open the page in the system browser.</summary>
    URL_OUT = 1,

    /// <summary>Buy the chip pack.</summary>
    IAP = 2,

    /// <summary>Subscribe to the store product.</summary>
    IAS = 3,

    /// <summary>Picture only.</summary>
    MSG = 4,
}

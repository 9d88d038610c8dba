using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ludo.Protocol.Messages;

/// <summary>
/// The one set of JSON options the link uses. Non-ASCII letters stay as they are (Hindi names and
/// chat travel as UTF-8, not as escapes), which keeps messages short and readable in logs. A text naming one key
/// twice is refused as it is read: the object would otherwise fail only later, when a handler looks the key up.
/// </summary>
internal static class JsonText
{
    public static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false };

    public static readonly JsonSerializerOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        WriteIndented = false,
    };

    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = true,
    };
}

using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ludo.Protocol.Messages;

/// <summary>
/// The one set of JSON writing options the link uses. Non-ASCII letters stay as they are (Hindi names and
/// chat travel as UTF-8, not as escapes), which keeps messages short and readable in logs.
/// </summary>
internal static class JsonText
{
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

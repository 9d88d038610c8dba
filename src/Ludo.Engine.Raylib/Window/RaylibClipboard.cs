using System.Runtime.InteropServices;

using Ludo.Engine.Input;

namespace Ludo.Engine.Raylib.Window;

/// <summary>The system clipboard through the window; an empty or non-text clipboard reads as "".</summary>
public sealed class RaylibClipboard : IClipboard
{
    public unsafe string GetText()
    {
        var text = Raylib_cs.Raylib.GetClipboardText();
        return text is null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Raylib_cs.Raylib.SetClipboardText(text);
    }
}

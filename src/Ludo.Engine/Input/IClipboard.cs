namespace Ludo.Engine.Input;

/// <summary>The system clipboard, as text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard text, or an empty string.</summary>
    string GetText();

    void SetText(string text);
}

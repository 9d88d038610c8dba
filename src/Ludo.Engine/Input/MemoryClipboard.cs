namespace Ludo.Engine.Input;

/// <summary>A clipboard held in memory, for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = "";

    public string GetText()
    {
        return _text;
    }

    public void SetText(string text)
    {
        _text = text ?? "";
    }
}

using System.Numerics;
using Ludo.Engine.Input;

namespace Ludo.Engine.Hosting;

/// <summary>Where a window backend reports the input it polled, in window pixels; the host maps it to design units.</summary>
public interface IInputSink
{
    void PointerDown(Vector2 windowPosition);

    void PointerMove(Vector2 windowPosition);

    void PointerUp(Vector2 windowPosition);

    /// <summary>Wheel notches; positive scrolls content towards its start.</summary>
    void Scroll(Vector2 windowPosition, float notches);

    void KeyPressed(Key key, KeyModifiers modifiers);

    /// <summary>Typed characters (already composed by the platform).</summary>
    void TextTyped(string text);

    void FileDropped(string path);
}

/*
 * Turns Raylib's polled mouse, keyboard and file-drop state into calls on an IInputSink, made
 * synchronously inside Poll. Poll reports the pointer, then the wheel, then passes the sink on to
 * PollKeys, PollText and PollDroppedFiles. Only the last pointer position and the held left button
 * carry over from one call to the next. Presses are per-frame edges in Raylib, so a second Poll
 * within one frame would report them again.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

using Ludo.Engine.Hosting;
using Ludo.Engine.Input;

using Raylib_cs;

using Rl = Raylib_cs.Raylib;

namespace Ludo.Engine.Raylib.Window;

/// <summary>
/// Reads the window's input once per frame and reports it in window pixels: the left mouse
/// button is the touch, the wheel scrolls, Escape is the phone's back key, typed characters go to the
/// focused field, and files dropped on the window are offered to whoever listens.
/// </summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Repeats marks the keys that fire again while held, such as Backspace; the others fire once
    /// per press. Both Enter keys map to the same engine key.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Engine, bool Repeats)[] s_keys =
    [
        (KeyboardKey.Escape, Key.Back, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.A, Key.A, false),
        (KeyboardKey.C, Key.C, false),
        (KeyboardKey.V, Key.V, false),
        (KeyboardKey.X, Key.X, false),
    ];

    /// <summary>
    /// NaN compares unequal to everything, so the first Poll reports a move even when the pointer
    /// is at (0, 0).
    /// </summary>
    private Vector2 _lastPointer = new(float.NaN);
    private bool _down;

    public void Poll(IInputSink input)
    {
        var pointer = Rl.GetMousePosition();
        if (pointer != _lastPointer)
        {
            input.PointerMove(pointer);
            _lastPointer = pointer;
        }
        if (Rl.IsMouseButtonPressed(MouseButton.Left))
        {
            _down = true;
            input.PointerDown(pointer);
        }
        // Tied to _down, so a release reaches the sink only after a press that did, and only once.
        if (_down && !Rl.IsMouseButtonDown(MouseButton.Left))
        {
            _down = false;
            input.PointerUp(pointer);
        }
        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0)
        {
            input.Scroll(pointer, wheel);
        }
        PollKeys(input);
        PollText(input);
        PollDroppedFiles(input);
    }

    private static void PollKeys(IInputSink input)
    {
        var modifiers = KeyModifiers.None;
        if (Rl.IsKeyDown(KeyboardKey.LeftShift) || Rl.IsKeyDown(KeyboardKey.RightShift))
        {
            modifiers |= KeyModifiers.Shift;
        }
        if (Rl.IsKeyDown(KeyboardKey.LeftControl) || Rl.IsKeyDown(KeyboardKey.RightControl))
        {
            modifiers |= KeyModifiers.Control;
        }
        if (Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt))
        {
            modifiers |= KeyModifiers.Alt;
        }
        foreach (var (raylib, engine, repeats) in s_keys)
        {
            var letter = engine is Key.A or Key.C or Key.V or Key.X;
            // Letters count as keys only with Control held, as in Ctrl+C; a plain "c" reaches the
            // sink through PollText instead.
            if (letter && (modifiers & KeyModifiers.Control) == 0)
            {
                continue;
            }
            if (Rl.IsKeyPressed(raylib) || (repeats && Rl.IsKeyPressedRepeat(raylib)))
            {
                input.KeyPressed(engine, modifiers);
            }
        }
    }

    private static void PollText(IInputSink input)
    {
        StringBuilder? typed = null;
        // Each call takes one code point off Raylib's queue and 0 means it is empty, so a frame's
        // characters go out as one string.
        for (var c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
        {
            // The validity test must come first, because the Rune constructor throws on a
            // surrogate or out-of-range value.
            if (Rune.IsValid(c) && !Rune.IsControl(new Rune(c)))
            {
                (typed ??= new StringBuilder()).Append(new Rune(c).ToString());
            }
        }
        if (typed is not null)
        {
            input.TextTyped(typed.ToString());
        }
    }

    private static unsafe void PollDroppedFiles(IInputSink input)
    {
        if (!Rl.IsFileDropped())
        {
            return;
        }
        var files = Rl.LoadDroppedFiles();
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path)
                {
                    input.FileDropped(path);
                }
            }
        }
        finally
        {
            // The paths are native memory, released even if the sink throws; the sink receives
            // managed copies.
            Rl.UnloadDroppedFiles(files);
        }
    }
}

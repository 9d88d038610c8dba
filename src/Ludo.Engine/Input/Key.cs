namespace Ludo.Engine.Input;

/// <summary>Keys the client reacts to; <see cref="Back"/> is the phone's back key (Escape on a desktop).</summary>
public enum Key
{
    Back,
    Enter,
    Tab,
    Backspace,
    Delete,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    A,
    C,
    V,
    X,
}

/// <summary>Modifier keys held with a key press.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}

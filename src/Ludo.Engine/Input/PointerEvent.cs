using System.Numerics;

namespace Ludo.Engine.Input;

/// <summary>A pointer (mouse or touch) event in design units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

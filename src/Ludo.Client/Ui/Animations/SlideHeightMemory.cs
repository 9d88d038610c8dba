using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Animations;

/// <summary>The height a panel slides by, kept on the panel from its first slide on.</summary>
internal sealed class SlideHeightMemory(float height) : Behaviour
{
    public float Height { get; } = height;
}

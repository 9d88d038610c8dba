using Ludo.Engine.Audio;
using Ludo.Engine.Input;
using Ludo.Engine.Preferences;
using Ludo.Engine.Rendering;

namespace Ludo.Engine;

/// <summary>The outside services a stage uses, supplied by its host.</summary>
public sealed class StageServices
{
    public ITextMeasurer TextMeasurer { get; init; } = new ApproximateTextMeasurer();

    public ISpriteRegistry Sprites { get; init; } = new SpriteRegistry();

    /// <summary>Makes sprites from downloaded pictures; by default blank ones registered in <see cref="Sprites"/>.</summary>
    public ISpriteLoader? SpriteLoader { get; init; }

    public IAudio Audio { get; init; } = new SilentAudio();

    public IClipboard Clipboard { get; init; } = new MemoryClipboard();

    /// <summary>The preference store; by default one held only in memory.</summary>
    public PreferenceStore Preferences { get; init; } = new();
}

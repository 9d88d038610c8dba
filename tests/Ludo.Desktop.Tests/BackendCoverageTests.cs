/*
 * Names are compared with what the backend holds, sounds against SoundRecipes and pictures against
 * the result of ArtCatalog.DrawAll, so a missing one fails a test instead of turning up in a
 * running game.
 */
using System.Reflection;

using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine.Raylib.Art;
using Ludo.Engine.Raylib.Audio;

namespace Ludo.Desktop.Tests;

/// <summary>The names the game asks for are the names the window backend provides.</summary>
public sealed class BackendCoverageTests
{
    [Fact]
    public void Every_sound_the_sound_player_names_is_synthesised()
    {
        Assert.All(SoundNames.Effects, name => Assert.True(SoundRecipes.Effects.ContainsKey(name), $"no clip for {name}"));
        Assert.Equal(SoundNames.Background, SoundRecipes.Background);
    }

    [Fact]
    public void Every_picture_the_toolkit_names_is_drawn()
    {
        var drawn = ArtCatalog.DrawAll();
        try
        {
            // Reflection finds the public constants, so a new one is covered without a change
            // here. Button names are built from a colour by methods, which this cannot see, so the
            // palette is walked separately.
            var named = typeof(SpriteNames).GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
            Assert.All(named, name => Assert.True(drawn.ContainsKey(name), $"{name} is not drawn"));
            Assert.All(Palette.Buttons.Keys, colour => Assert.True(drawn.ContainsKey(SpriteNames.Button(colour)) && drawn.ContainsKey(SpriteNames.SquareButton(colour))));
        }
        finally
        {
            // The bitmaps are released even when an assertion throws.
            foreach (var bitmap in drawn.Values)
            {
                bitmap.Dispose();
            }
        }
    }
}

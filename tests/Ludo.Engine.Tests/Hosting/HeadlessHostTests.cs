/*
 * Registers a scene whose builder adds a button, loads it in a host without a window and clicks
 * the button by its node name, checking that one click arrives and the scene becomes current.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void Click_by_name_reaches_a_button_in_a_loaded_scene()
    {
        HeadlessHost host = new();
        int clicks = 0;
        host.Stage.Scenes.Register("Lobby", root =>
        {
            Node button = root.AddChild("Play").Place(new Vector2(0.5f, 0.5f), new Vector2(300, 100));
            button.AddBehaviour<Button>().Clicked += () => clicks++;
        });

        host.LoadScene("Lobby");
        host.Click("Play");

        Assert.Equal(1, clicks);
        Assert.Equal("Lobby", host.Stage.Scenes.Current);
    }
}

/*
 * Checks how scenes are registered, loaded and torn down. A scene is a build action that receives
 * the root to fill; Scenes.Load only notes a request that is carried out late in the frame, while
 * host.LoadScene returns with the new scene in place. Probes journal the hooks around the switch,
 * and a fresh host per test keeps scenes apart.
 */
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;

namespace Ludo.Engine.Tests.Scenes;

public sealed class SceneManagerTests
{
    [Fact]
    public void A_load_asked_for_mid_frame_happens_after_every_node_updated()
    {
        HeadlessHost host = new();
        List<string> journal = [];
        host.Stage.Scenes.Register("Splash", root =>
        {
            // Asks for the load during the first node's update, while Second has yet to start and
            // update.
            root.AddChild("First").AddBehaviour(new Probe("F", journal) { OnUpdate = () => host.Stage.Scenes.Load("Lobby") });
            root.AddChild("Second").AddBehaviour(new Probe("S", journal));
        });
        host.Stage.Scenes.Register("Lobby", root => root.AddChild("LobbyPanel").AddBehaviour(new Probe("L", journal)));
        host.LoadScene("Splash");
        journal.Clear();

        host.Step();

        // Second still gets its whole turn, then the old nodes go, last sibling first. The new
        // node is created and enabled but has no start entry, because it begins with the next
        // frame.
        Assert.Equal(
            ["F.update", "F.after", "S.start", "S.update", "S.after", "S.disabled", "S.destroyed", "F.disabled", "F.destroyed", "L.created", "L.enabled"],
            journal.Where(e => !e.StartsWith("F.start", StringComparison.Ordinal)));
        Assert.Equal("Lobby", host.Stage.Scenes.Current);
        Assert.Null(host.Stage.Find("First"));
        Assert.NotNull(host.Stage.Find("LobbyPanel"));
    }

    [Fact]
    public void Surviving_nodes_move_to_the_persistent_root_without_hooks_and_stay_live()
    {
        HeadlessHost host = new();
        List<string> journal = [];
        Node? dialog = null;
        host.Stage.Scenes.Register("Lobby", root =>
        {
            // Lobby is built twice, and the dialog from the first build is still alive, so the
            // second build must not add another.
            if (dialog is not null)
            {
                return;
            }

            dialog = root.AddChild("Panel").AddChild("ConfirmationDialog");
            dialog.SurvivesSceneLoads = true;
            dialog.AddBehaviour(new Probe("D", journal));
        });
        host.Stage.Scenes.Register("Board", root => root.AddChild("BoardView"));
        host.LoadScene("Lobby");
        journal.Clear();

        host.LoadScene("Board");
        host.LoadScene("Lobby");

        // Its former parent, Panel, went away with the first Lobby. The dialog was moved out
        // beforehand and stays under the persistent root, even after Lobby is loaded again.
        Assert.Same(host.Stage.PersistentRoot, dialog!.Parent);
        Assert.True(dialog.IsLive);
        Assert.DoesNotContain(journal, e => e.EndsWith("disabled", StringComparison.Ordinal) || e.EndsWith("destroyed", StringComparison.Ordinal));
        Assert.Null(host.Stage.Find("BoardView"));
    }

    [Fact]
    public void The_last_load_asked_for_in_a_frame_wins_and_unknown_scenes_are_refused()
    {
        HeadlessHost host = new();
        host.Stage.Scenes.Register("A", root => root.AddChild("InA"));
        host.Stage.Scenes.Register("B", root => root.AddChild("InB"));

        host.Stage.Scenes.Load("A");
        host.Stage.Scenes.Load("B");
        host.Step();

        Assert.Equal("B", host.Stage.Scenes.Current);
        Assert.Null(host.Stage.Find("InA"));
        // An unregistered name is refused at the call, so no request is left pending and the
        // current scene stays.
        Assert.Throws<ArgumentException>(() => host.Stage.Scenes.Load("Nowhere"));
        Assert.Equal("B", host.Stage.Scenes.Current);
    }

    [Fact]
    public void Routines_and_calls_of_the_old_scene_end_with_it()
    {
        HeadlessHost host = new();
        int fired = 0;
        host.Stage.Scenes.Register("A", root => root.AddChild("Timer").Invoke("tick", 1, () => fired++));
        host.Stage.Scenes.Register("B", _ => { });
        host.LoadScene("A");

        // The switch happens before the one-second call is due; the two seconds that follow would
        // have fired it had it outlived its node.
        host.LoadScene("B");
        host.Advance(2);

        Assert.Equal(0, fired);
    }
}

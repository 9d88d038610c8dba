/*
 * Pins the order in which a stage runs node work within a frame, and when lifecycle hooks fire.
 * The tests build nodes on a HeadlessHost, attach Probe behaviours that write to one shared
 * journal, step the host by hand and compare the journal. Tweens, delayed calls and routines write
 * to the same list, so their places relative to the hooks show too.
 */
using Ludo.Engine.Hosting;
using Ludo.Engine.Nodes;
using Ludo.Engine.Routines;
using Ludo.Engine.Tweens;

namespace Ludo.Engine.Tests.Nodes;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_start_tweens_calls_routines_update_children_after_then_end_of_frame()
    {
        HeadlessHost host = new();
        List<string> journal = [];
        Node parent = host.Stage.SceneRoot.AddChild("Parent");
        parent.AddBehaviour(new Probe("P", journal));
        Node child = parent.AddChild("Child");
        child.AddBehaviour(new Probe("C", journal));
        parent.Tweens.Start(Tween.FloatTo(() => 0, _ => journal.Add("P.tween"), 1, 10));
        parent.Invoke("call", 0, () => journal.Add("P.call"));
        // The routine runs up to its first yield inside this call, so its two entries appear
        // during the step below.
        parent.StartRoutine(Steps(journal));
        // Drops the created and enabled entries written during setup, leaving the frame's own.
        journal.Clear();

        host.Step();

        Assert.Equal(
            ["P.start", "P.tween", "P.call", "P.routine", "P.update", "C.start", "C.update", "C.after", "P.after", "P.endOfFrame"],
            journal);

        journal.Clear();
        host.Step();
        // Start has already run, the zero-delay call has fired and the routine has ended; the
        // ten-second tween is still playing.
        Assert.Equal(["P.tween", "P.update", "C.update", "C.after", "P.after"], journal);
    }

    [Fact]
    public void Hooks_follow_activation_and_destruction_children_included()
    {
        HeadlessHost host = new();
        List<string> journal = [];
        Node parent = new("Parent");
        parent.AddBehaviour(new Probe("P", journal));
        parent.AddChild("Child").AddBehaviour(new Probe("C", journal));
        // Created hooks run while the nodes are still detached; enabled waits until they join the
        // stage.
        Assert.Equal(["P.created", "C.created"], journal);

        host.Stage.SceneRoot.AddChild(parent);
        parent.SetActive(false);
        parent.SetActive(true);
        parent.Destroy();

        // Enabling and disabling go from parent to child, but destruction reaches the child first.
        Assert.Equal(
            ["P.created", "C.created", "P.enabled", "C.enabled", "P.disabled", "C.disabled", "P.enabled", "C.enabled", "P.disabled", "C.disabled", "C.destroyed", "P.destroyed"],
            journal);
        Assert.Empty(host.Stage.SceneRoot.Children);
    }

    [Fact]
    public void Start_runs_once_and_only_while_live()
    {
        HeadlessHost host = new();
        List<string> journal = [];
        Node node = host.Stage.SceneRoot.AddChild("Node");
        node.SetActive(false);
        node.AddBehaviour(new Probe("N", journal));
        host.Step();
        Assert.DoesNotContain("N.start", journal);

        node.SetActive(true);
        host.Step();
        node.SetActive(false);
        node.SetActive(true);
        host.Step();

        Assert.Single(journal, "N.start");
        // Of three steps, the first found the node inactive, which leaves two updates.
        Assert.Equal(2, journal.Count(e => e == "N.update"));
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_frame_goes_on()
    {
        HeadlessHost host = new();
        List<string> journal = [];
        // Bad stands before Good, so Good's update must come after the exception.
        host.Stage.SceneRoot.AddChild("Bad").AddBehaviour(new Probe("B", journal) { OnUpdate = () => throw new InvalidOperationException("boom") });
        host.Stage.SceneRoot.AddChild("Good").AddBehaviour(new Probe("G", journal));

        host.Step();

        Assert.Contains("G.update", journal);
        Assert.Contains(host.Stage.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("boom", StringComparison.Ordinal));
    }

    private static IEnumerable<Wait> Steps(List<string> journal)
    {
        yield return Wait.NextFrame;
        journal.Add("P.routine");
        yield return Wait.EndOfFrame;
        journal.Add("P.endOfFrame");
    }
}

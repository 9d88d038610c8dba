/*
 * Exercises the helpers that work on engine nodes and services: searching and clearing node trees,
 * the clipboard, the preference-saving Timer and dictionary logging. Tests build their nodes on a
 * ToolkitStage, except the Timer test, which makes its own Stage so that it can supply a
 * preference store backed by a temporary folder. Dispose removes that folder after the test.
 */
using Ludo.Client.Ui.Utilities;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.Preferences;

namespace Ludo.Client.Tests.Ui.Utilities;

public sealed class NodeHelperTests : IDisposable
{
    private readonly ToolkitStage _stage = new();
    /// <summary>
    /// The random suffix keeps preference files of separate test instances apart, as xUnit creates
    /// a new instance for each test.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "ludo-ui-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never open a preference store may leave no folder, and Directory.Delete
        // throws on a missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void FindObject_searches_the_whole_subtree_with_the_parent_included()
    {
        Node root = _stage.Scene.AddChild("Lobby");
        Node deep = root.AddChild("Header").AddChild("Balance");
        // Made inactive so that finding it below proves the search does not skip hidden nodes.
        deep.SetActive(false);

        Assert.Same(root, GameUtil.findObject(root, "Lobby"));
        Assert.Same(deep, GameUtil.findObject(root, "Balance"));
        Assert.Null(GameUtil.findObject(root, "Missing"));
        Assert.Null(GameUtil.findObject(null, "Lobby"));
        Assert.Null(GameUtil.findObject(root, null));
        // Balance is a grandchild, and findChildObject looks no deeper than direct children such
        // as Header.
        Assert.Null(GameUtil.findChildObject(root, "Balance"));
        Assert.NotNull(GameUtil.findChildObject(root, "Header"));

        root.AddChild("Name").AddBehaviour(new Ludo.Engine.UI.Label { Text = "Asha" });
        Assert.Equal("Asha", GameUtil.findChild<Ludo.Engine.UI.Label>(root, "Name")?.Text);
        // The node is found, but it carries no Image, so the typed search gives null.
        Assert.Null(GameUtil.findChild<Ludo.Engine.UI.Image>(root, "Name"));
    }

    [Fact]
    public void ClearActive_keeps_inactive_rows_and_Clear_removes_all()
    {
        Node list = _stage.Scene.AddChild("List");
        list.AddChild("Template").SetActive(false);
        list.AddChild("Row1");
        list.AddChild("Row2");

        // The same list comes back, so calls can be chained; the hidden Template survives as the
        // row to copy from.
        Assert.Same(list, GameUtil.ClearActive(list));
        Assert.Equal(["Template"], list.Children.Select(c => c.Name));
        GameUtil.Clear(list);
        Assert.Empty(list.Children);
    }

    [Fact]
    public void Clipboard_helpers_go_through_the_engine_clipboard()
    {
        IClipboard clipboard = new MemoryClipboard();

        "LUDO50".CopyToClipboard(clipboard);

        Assert.Equal("LUDO50", Extension.GetFromClipboard(clipboard));
    }

    [Fact]
    public void Timer_counts_whole_seconds_and_saves_preferences_when_hidden()
    {
        var clock = new Microsoft.Extensions.Time.Testing.FakeTimeProvider(DateTimeOffset.FromUnixTimeMilliseconds(1_798_000_200_999));
        // The trailing 999 ms are cut off, not rounded up to the next second.
        Assert.Equal(1_798_000_200_000, Ludo.Client.Ui.Utilities.Timer.milliSecond(clock));

        PreferenceStore store = PreferenceStore.Open(_folder);
        var stage = new Ludo.Engine.Stage(new Ludo.Engine.StageServices { Preferences = store });
        Node screen = stage.SceneRoot.AddChild("Settings");
        screen.AddBehaviour(new Ludo.Client.Ui.Utilities.Timer());
        store.SetInt("AUDIO", 1);

        screen.SetActive(false);

        // A second store opened on the same folder has to read the value from disk, which proves
        // that hiding the screen saved it.
        Assert.Equal(1, PreferenceStore.Open(_folder).GetInt("AUDIO"));
    }

    [Fact]
    public void Print_logs_one_line_per_entry()
    {
        new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }.print(_stage.Stage.Log);

        // Taking the last two entries leaves out anything the stage logged earlier.
        Assert.Equal(["Key = a, Value = 1", "Key = b, Value = 2"], _stage.Stage.Log.Recent.Select(e => e.Text).TakeLast(2));
    }
}

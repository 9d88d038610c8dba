/*
 * Runs the toolkit showcase scene headlessly and checks both its fixed content and the demo that
 * plays by itself. The constructor registers the scene builder and then loads it, so each test
 * starts on a built screen. Dialogs are reached through the stage rather than the scene, because
 * they live under the persistent root and outlast a scene load.
 */
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Showcase;
using Ludo.Engine.Hosting;
using Ludo.Engine.UI;

namespace Ludo.Client.Tests.Ui.Showcase;

public class ToolkitShowcaseSceneTests
{
    private readonly ToolkitStage _stage = new();

    public ToolkitShowcaseSceneTests()
    {
        _stage.Stage.Scenes.Register(ToolkitShowcaseScene.Name, ToolkitShowcaseScene.Build);
        _stage.Host.LoadScene(ToolkitShowcaseScene.Name);
    }

    [Fact]
    public void The_hindi_line_fills_the_published_rectangle()
    {
        Label hindi = _stage.Host.Find<Label>("HindiLine");

        Assert.Equal(ToolkitShowcaseScene.HindiLine, hindi.Text);
        Assert.Equal(ToolkitShowcaseScene.HindiLineRect, hindi.Node.WorldBounds);
        Assert.True(hindi.Node.IsLive);
    }

    [Fact]
    public void Amounts_are_shown_in_indian_units()
    {
        // L stands for lakh, 100,000, and Cr for crore, 10,000,000, so the two cards show 150,000
        // and 12,300,000 rupees.
        Assert.Equal("₹1.5L", _stage.Host.Find<Label>("DepositCard/Amount").Text);
        Assert.Equal("₹1.23Cr", _stage.Host.Find<Label>("WinningsCard/Amount").Text);
    }

    [Fact]
    public void The_builder_creates_the_run_wide_dialogs_once_however_often_the_scene_loads()
    {
        ConfirmView confirm = ConfirmView.On(_stage.Stage)!;

        // The constructor has already loaded the scene once, so this second load runs the builder
        // again and must find the existing dialogs instead of adding more.
        _stage.Host.LoadScene(ToolkitShowcaseScene.Name);

        Assert.Same(confirm, ConfirmView.On(_stage.Stage));
        Assert.Single(_stage.Stage.PersistentRoot.Children, c => c.Name == "ConfirmView");
        Assert.Single(_stage.Stage.PersistentRoot.Children, c => c.Name == "SoundManager");
    }

    [Fact]
    public void The_screen_stands_clear_for_three_seconds_then_every_dialog_opens_and_closes_by_itself()
    {
        HashSet<string> opened = [];
        HashSet<string> closedAgain = [];
        // At 60 frames a second this covers 25 s, in which the demo has to open and close all five
        // dialogs.
        for (int frame = 0; frame < 60 * 25; frame++)
        {
            if (frame == 60 * 3)
            {
                // Checked before frame 180 is stepped, so it covers the first 180 frames, or three
                // seconds.
                Assert.Empty(opened);
            }

            _stage.Host.Step();
            Watch("Toast", ToastView.On(_stage.Stage)!.IsShowing);
            Watch("Message", MessageView.On(_stage.Stage)!.IsShowing);
            Watch("Confirm", ConfirmView.On(_stage.Stage)!.IsShowing);
            Watch("Loader", LoaderView.On(_stage.Stage)!.IsShowing);
            Watch("Hint", HintView.On(_stage.Stage)!.IsShowing);
        }

        string[] all = ["Toast", "Message", "Confirm", "Loader", "Hint"];
        Assert.Equal(all.Order(), opened.Order());
        Assert.Equal(all.Order(), closedAgain.Order());

        void Watch(string name, bool showing)
        {
            if (showing)
            {
                opened.Add(name);
            }
            else if (opened.Contains(name))
            {
                // Closing counts only after an opening was seen; otherwise a dialog that never
                // appeared would pass as closed from the first frame.
                closedAgain.Add(name);
            }
        }
    }

    [Fact]
    public void Tabs_toggles_and_slides_move_on_by_themselves()
    {
        string? firstTab = _stage.Host.Find<Ludo.Client.Ui.Widgets.TabView>("TabView").getSelectedTab()?.Node.Name;
        string? firstSlide = _stage.Host.Find<Image>("Slides/Context/Image1").SpriteName;

        _stage.Step(5.5);

        Assert.NotEqual(firstTab, _stage.Host.Find<Ludo.Client.Ui.Widgets.TabView>("TabView").getSelectedTab()?.Node.Name);
        // Either toggle will do, as the test only requires that the choice has moved to three or
        // four players.
        Assert.True(_stage.Host.Find<Toggle>("Players/ThreePlayers").IsOn || _stage.Host.Find<Toggle>("Players/FourPlayers").IsOn);
        // The slide is read by its place as first child, not by the name used before, so slides
        // that change order also count as having moved.
        Assert.NotEqual(firstSlide, _stage.Host.Find("Slides/Context").Children[0].GetBehaviour<Image>()!.SpriteName);
        Assert.StartsWith("Table for", _stage.Host.Find<Label>("PlayersChoice").Text);
    }

    [Fact]
    public void Leaving_the_scene_does_not_leave_the_demo_question_open()
    {
        _stage.Stage.Scenes.Register("Empty", _ => { });
        // Frames run until the demo itself opens the question, so the scene is left exactly while
        // it is up.
        while (!ConfirmView.On(_stage.Stage)!.IsShowing)
        {
            _stage.Host.Step();
        }

        _stage.Host.LoadScene("Empty");

        Assert.False(ConfirmView.On(_stage.Stage)!.IsShowing);
        // The dialog outlives the scene that opened it, so the log is checked as well: leaving in
        // the middle of the demo must not raise an error.
        Assert.DoesNotContain(_stage.Stage.Log.Recent, e => e.Level == LogLevel.Error);
    }
}

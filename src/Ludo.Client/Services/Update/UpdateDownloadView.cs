using System.Globalization;
using System.Numerics;

using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;
using Ludo.Protocol.Web;

namespace Ludo.Client.Services.Update;

/// <summary>
/// The download of a newer desktop build: a sliding panel with the progress bar and the percentage (the fraction cut
/// to a whole number and "%"), then what became of it: kept for the next start once it checked out, or refused.
/// </summary>
public sealed class UpdateDownloadView : SingleInstance<UpdateDownloadView>
{
    public const string NodeName = "ApkDownloadView";
    private const float PanelHeight = 520;

    public Slider slider { get; private set; } = null!;

    public Label text { get; private set; } = null!;

    public Label status { get; private set; } = null!;

    /// <summary>The download under way or done; null before the first.</summary>
    public Task<UpdateOutcome>? Download { get; private set; }

    /// <summary>Slides the panel up and starts downloading <paramref name="build"/>.</summary>
    public static UpdateDownloadView show(Stage stage, DesktopUpdates updates, DesktopBuild build)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(updates);
        ArgumentNullException.ThrowIfNull(build);
        SoundManager.On(stage)?.popUpMusic();
        UpdateDownloadView view = On(stage) ?? Create(stage.SceneRoot);
        view.Node.SlideUp();
        view.Start(updates, build);
        return view;
    }

    public void hide()
    {
        SoundManager.On(Stage)?.buttonClickMusic();
        Node.SlideDown();
    }

    /// <summary>Shows a fraction: ignored below 0, otherwise the bar and the whole percentage.</summary>
    public void progress(double fraction)
    {
        if (fraction < 0)
        {
            return;
        }

        slider.Value = (float)fraction;
        text.Text = ((int)(fraction * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private static UpdateDownloadView Create(Node parent)
    {
        Node sheet = BottomSheet.Create(parent, NodeName, PanelHeight);
        Label title = UiKit.AddLabel(sheet, "title", UpdateTexts.Downloading, 56, UiColours.Ink, bold: true);
        title.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 90), new Vector2(0, 50));
        Node bar = sheet.AddChild("slider").Place(new Vector2(0.5f, 0f), new Vector2(860, 60), new Vector2(0, 170));
        Slider slider = bar.AddBehaviour(new Slider { Interactable = false, FillColour = UiColours.PlayerGreen, HandleColour = Colour.Transparent });
        Label percent = UiKit.AddLabel(sheet, "text", "0%", 48, UiColours.Ink);
        percent.Node.Place(new Vector2(0.5f, 0f), new Vector2(400, 70), new Vector2(0, 250));
        Label status = UiKit.AddLabel(sheet, "status", "", 38, UiColours.InkSoft);
        status.Node.Place(new Vector2(0.5f, 0f), new Vector2(900, 130), new Vector2(0, 330));
        var view = sheet.AddBehaviour(new UpdateDownloadView { slider = slider, text = percent, status = status });
        sheet.SetActive(false);
        return view;
    }

    private void Start(DesktopUpdates updates, DesktopBuild build)
    {
        status.Text = "";
        progress(0);
        Stage stage = Stage!;
        // The download runs off the main thread; its progress and outcome come back through the stage's queue.
        Download = Task.Run(async () =>
        {
            UpdateOutcome outcome = await updates.DownloadAsync(build, fraction => stage.MainThread.Post(() => progress(fraction)), CancellationToken.None)
                .ConfigureAwait(false);
            stage.MainThread.Post(() => status.Text = UpdateTexts.Outcome(outcome));
            return outcome;
        });
    }
}

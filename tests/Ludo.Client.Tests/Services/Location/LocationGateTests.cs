/*
 * Walks the location gate through its dialogs on a headless host: permission first, then the
 * location itself, and the callback only when both succeed. Gate builds the whole chain from a
 * setting string, Question reads the confirmation dialog now showing, and Answer presses one of
 * its buttons. _passed counts how often the gate let the player through, so 0 means blocked.
 */
using Ludo.Client.Platform;
using Ludo.Client.Services.Location;
using Ludo.Client.Tests.Ui;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.Hosting;

namespace Ludo.Client.Tests.Services.Location;

/// <summary>The lobby's location check on the desktop: the confirmation dialog asks, the configured point answers.</summary>
public sealed class LocationGateTests
{
    private readonly HeadlessHost _host = new();
    private int _passed;

    public LocationGateTests()
    {
        SceneDialogs.InstallRunWide(_host.Stage);
        SceneDialogs.AddTo(_host.Stage.SceneRoot);
        _host.Step();
    }

    /// <summary>
    /// Null when no confirmation dialog is showing, which lets a test assert that nothing is being
    /// asked.
    /// </summary>
    private string? Question => ConfirmView.On(_host.Stage) is { IsShowing: true } view ? view.titleText.Text + ": " + view.messageText.Text : null;

    /// <summary>
    /// Each gate gets its own permission controller, so a remembered grant can be tested only by
    /// using the same gate again.
    /// </summary>
    private LocationGate Gate(string setting)
    {
        var location = new LocationUtility(new ConfiguredLocationService(LocationSetting.Parse(setting)!, TimeProvider.System));
        return new LocationGate(new PermissionController(new ConfirmPermissionPrompt(_host.Stage)), location, () => _host.Stage.SceneRoot);
    }

    /// <summary>
    /// Time is advanced before the click so that the dialog can open, and after it so that it can
    /// close and the next one can appear. The button names must match the nodes exactly, including
    /// the spelling "NagativeButton".
    /// </summary>
    private void Answer(bool yes)
    {
        _host.Advance(0.3);
        _host.Click(yes ? "ConfirmView/PositiveButton" : "ConfirmView/NagativeButton");
        _host.Advance(0.3);
    }

    [Fact]
    public void A_refused_permission_explains_itself_and_asks_again_and_a_grant_is_remembered()
    {
        var gate = Gate(LocationSetting.Default);

        gate.Check(() => _passed++);
        Assert.StartsWith(ConfirmPermissionPrompt.Title + ": Allow Ludo to use this computer's location", Question, StringComparison.Ordinal);
        Answer(yes: false);
        Assert.Equal(LocationGate.AlertTitle + ": " + LocationGate.PermissionRefused, Question);
        // Yes on the explanation does not grant anything; it only brings the permission question
        // back, which needs a yes of its own.
        Answer(yes: true);
        Assert.StartsWith(ConfirmPermissionPrompt.Title, Question, StringComparison.Ordinal);
        Answer(yes: true);

        Assert.Equal(1, _passed);
        Assert.Null(Question);
        // The second check passes without a dialog, raising the count from 1 to 2.
        gate.Check(() => _passed++);
        _host.Step();
        Assert.Equal(2, _passed);
        Assert.Null(Question);
    }

    [Fact]
    public void The_refusal_dialog_can_be_left_without_asking_again()
    {
        var gate = Gate(LocationSetting.Default);

        gate.Check(() => _passed++);
        Answer(yes: false);
        // The first no refuses the permission and this one closes the explanation, after which the
        // gate asks nothing more and the callback stays uncalled.
        Answer(yes: false);

        Assert.Equal(0, _passed);
        Assert.Null(Question);
    }

    /// <summary>
    /// Permission is granted in both rows, so what blocks is the location: "off" opens a message,
    /// while "none" shows nothing at all.
    /// </summary>
    [Theory]
    [InlineData("off", LocationGate.ServiceOff)]
    [InlineData("none", null)]
    public void Location_services_off_are_shown_and_a_missing_fix_blocks_silently(string setting, string? message)
    {
        var gate = Gate(setting);

        gate.Check(() => _passed++);
        Answer(yes: true);

        Assert.Equal(0, _passed);
        // Gives null when no message is showing, which is what the silent row expects.
        Assert.Equal(message, MessageView.On(_host.Stage) is { IsShowing: true } shown ? shown.message.Text : null);
    }
}

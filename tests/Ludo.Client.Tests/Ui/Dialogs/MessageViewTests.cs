/*
 * Checks the message panel's closable flag, its slide with the matching sounds, and its icon. The
 * constructor creates a sound player beside the panel, and the recording audio lists the effects
 * played in order, so a test can compare the whole sequence.
 */
using Ludo.Client.Ui.Animations;
using Ludo.Client.Ui.Dialogs;
using Ludo.Client.Ui.Kit;
using Ludo.Client.Ui.Sounds;

namespace Ludo.Client.Tests.Ui.Dialogs;

public class MessageViewTests
{
    private readonly ToolkitStage _stage = new();
    private readonly MessageView _message;

    public MessageViewTests()
    {
        // Menu sounds stay silent while AUDIO is unset, so without this the pop-up and click
        // effects would not be recorded.
        _stage.Preferences.SetInt("AUDIO", 1);
        SoundManager.Create(_stage.Stage);
        _message = MessageView.Create(_stage.Scene);
    }

    [Fact]
    public void A_panel_shown_as_not_closable_ignores_hide_until_shown_again_as_closable()
    {
        _message.show("Under maintenance", closable: false);
        _stage.Step(0.3);

        _message.hide();
        _stage.Step(0.3);
        Assert.True(_message.IsShowing);

        // The flag belongs to the latest show: showing the same panel again as closable is what
        // lets the next hide work.
        _message.show("Back again", closable: true);
        _stage.Step(0.3);
        _message.hide();
        _stage.Step(0.3);
        Assert.False(_message.IsShowing);
    }

    [Fact]
    public void Shows_slide_up_with_the_pop_up_sound_and_hide_slides_down_with_the_click()
    {
        _message.show("Saved", closable: true);
        Assert.Equal([SoundNames.PopUp], _stage.Audio.Effects);
        Assert.Equal(0f, _message.Node.Position.Y);

        _stage.Step(PanelAnimations.SlideDuration + 0.02);
        Assert.Equal(-_message.height, _message.Node.Position.Y, 0.01f);

        _stage.Click("MessageView/closeButton");
        Assert.Equal([SoundNames.PopUp, SoundNames.ButtonClick], _stage.Audio.Effects);
        // The click only starts the slide down; the panel counts as showing until the slide has
        // ended.
        Assert.True(_message.IsShowing);
        _stage.Step(PanelAnimations.SlideDuration + 0.02);
        Assert.False(_message.IsShowing);
    }

    [Fact]
    public void The_icon_is_reset_to_the_default_unless_a_show_names_one()
    {
        _message.show("Won", "You won ₹50", closable: true, SpriteNames.TrophyIcon);
        Assert.Equal(SpriteNames.TrophyIcon, _message.iconImage.SpriteName);

        // The trophy must not carry over, whether the icon argument is left out, as here, or
        // passed as null, as below.
        _message.show("Plain message", closable: true);
        Assert.Equal(MessageView.DefaultIcon, _message.iconImage.SpriteName);

        _message.show("Title", "No icon given", closable: true, null);
        Assert.Equal(MessageView.DefaultIcon, _message.iconImage.SpriteName);
    }
}

/*
 * Drives a text field through simulated typing, key presses, clicks and clipboard use, then checks
 * its text, caret, selection, events and focus. AddField centres one field named "Field" on the
 * stage, and TypeInto addresses it by that name. Type and PressKey name no target, so they act on
 * whatever holds focus, and a test must focus the field before using them. Lengths and caret
 * positions count UTF-16 units, so an emoji outside the basic plane takes two.
 */
using System.Numerics;
using Ludo.Engine.Hosting;
using Ludo.Engine.Input;
using Ludo.Engine.Nodes;
using Ludo.Engine.UI;

namespace Ludo.Engine.Tests.UI;

public sealed class InputFieldTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// A limit of 0 means no limit: most tests rely on this default and still type freely.
    /// </summary>
    private InputField AddField(ContentType type = ContentType.Standard, int limit = 0)
    {
        Node node = _host.Stage.SceneRoot.AddChild("Field").Place(new Vector2(0.5f, 0.5f), new Vector2(600, 100));
        return node.AddBehaviour(new InputField { ContentType = type, CharacterLimit = limit });
    }

    /// <summary>
    /// Rejected characters are dropped one by one and the rest is kept. A minus or plus counts only
    /// at the front, a decimal takes one point, and an email takes one @ and neither a leading nor
    /// a doubled dot. Alphanumeric refuses accented letters, so "ab_12 Cé!" becomes "ab12C".
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, "Hi there, ₹5!", "Hi there, ₹5!")]
    [InlineData(ContentType.IntegerNumber, "-12a3-4", "-1234")]
    [InlineData(ContentType.DecimalNumber, "1.2.3-", "1.23")]
    [InlineData(ContentType.DecimalNumber, "-0.5", "-0.5")]
    [InlineData(ContentType.Alphanumeric, "ab_12 Cé!", "ab12C")]
    [InlineData(ContentType.Email, "a..b@c@d .in", "a.b@cd.in")]
    [InlineData(ContentType.Email, ".lead@x.in", "lead@x.in")]
    [InlineData(ContentType.Phone, "+91 98765-43210+", "+919876543210")]
    [InlineData(ContentType.Password, "s3cret pass", "s3cret pass")]
    [InlineData(ContentType.Date, "05-08/1995 ab", "0508/1995")]
    [InlineData(ContentType.Standard, "hi😀", "hi😀")]
    [InlineData(ContentType.IntegerNumber, "1😀2", "12")]
    public void Typed_text_is_filtered_by_content_type(ContentType type, string typed, string expected)
    {
        InputField field = AddField(type);

        _host.TypeInto("Field", typed);

        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length, field.CaretPosition);
    }

    [Fact]
    public void The_character_limit_holds_for_typing_and_pasting()
    {
        InputField field = AddField(ContentType.Phone, limit: 10);
        _host.TypeInto("Field", "98765");
        _host.Clipboard.SetText("4321099999");

        // Five digits are already present, so only the first five of the ten pasted ones fit:
        // 98765 + 43210.
        _host.PressKey(Key.V, KeyModifiers.Control);

        Assert.Equal("9876543210", field.Text);
    }

    [Fact]
    public void Typing_replaces_the_selection_and_backspace_and_delete_edit_around_the_caret()
    {
        InputField field = AddField();
        _host.TypeInto("Field", "hello world");
        _host.PressKey(Key.Home);
        _host.PressKey(Key.Right, KeyModifiers.Shift);
        _host.PressKey(Key.Right, KeyModifiers.Shift);
        Assert.Equal("he", field.SelectedText);

        // "J" replaces "he", giving "Jllo world" with the caret at 1. Delete then removes the "l"
        // after the caret, and Backspace at the end removes the "d".
        _host.Type("J");
        _host.PressKey(Key.Delete);
        _host.PressKey(Key.End);
        _host.PressKey(Key.Backspace);

        Assert.Equal("Jlo worl", field.Text);
        Assert.Equal(8, field.CaretPosition);
    }

    [Fact]
    public void Copy_and_cut_go_through_the_clipboard_but_never_for_passwords()
    {
        InputField field = AddField();
        _host.TypeInto("Field", "copy me");
        _host.PressKey(Key.A, KeyModifiers.Control);
        _host.PressKey(Key.X, KeyModifiers.Control);
        Assert.Equal("copy me", _host.Clipboard.GetText());
        Assert.Equal("", field.Text);

        // The field is empty but still focused after the cut, so its type can change and typing
        // can continue without another click.
        field.ContentType = ContentType.Password;
        _host.Type("secret");
        _host.PressKey(Key.A, KeyModifiers.Control);
        _host.PressKey(Key.C, KeyModifiers.Control);

        // The clipboard still holds the earlier text, which shows that copying from the password
        // field left it untouched.
        Assert.Equal("copy me", _host.Clipboard.GetText());
        Assert.Equal("******", field.DisplayText);
    }

    [Fact]
    public void Enter_submits_and_ends_editing_and_text_only_reaches_the_focused_field()
    {
        InputField field = AddField();
        List<string> events = [];
        field.Submitted += t => events.Add("submitted " + t);
        field.EndEdit += t => events.Add("ended " + t);
        // Nothing has focus yet, so this text must be dropped.
        _host.Type("ignored");
        Assert.Equal("", field.Text);

        _host.TypeInto("Field", "9876");
        _host.PressKey(Key.Enter);
        _host.Type("more");

        Assert.Equal("9876", field.Text);
        Assert.False(field.IsFocused);
        // Submitted comes before EndEdit, and both carry the final text.
        Assert.Equal(["submitted 9876", "ended 9876"], events);
    }

    [Fact]
    public void Clicking_elsewhere_or_hiding_the_field_takes_focus_away()
    {
        InputField field = AddField();
        _host.Click("Field");
        Assert.True(field.IsFocused);

        _host.ClickAt(new Vector2(10, 10));
        Assert.False(field.IsFocused);

        _host.Click("Field");
        field.Node.SetActive(false);
        // Hiding the field is followed by one frame before focus is checked, and the stage's own
        // Focused must be cleared too.
        _host.Step();
        Assert.False(field.IsFocused);
        Assert.Null(_host.Stage.Input.Focused);
    }

    [Fact]
    public void A_click_inside_the_text_puts_the_caret_at_the_nearest_character()
    {
        InputField field = AddField();
        _host.TypeInto("Field", "abcdef");

        // The field is 600 wide and centred at x = 540, so its left edge is 240. The click must
        // move the caret from the end, 6, to the boundary between "b" and "c".
        _host.ClickAt(new Vector2(240 + 16 + 38, 960));

        Assert.Equal(2, field.CaretPosition);
        Assert.True(field.IsFocused);
    }

    [Fact]
    public void The_limit_never_splits_an_emoji()
    {
        InputField field = AddField(limit: 3);

        // "ab" uses two of the three units and the emoji needs two more, so it is left out whole
        // instead of being cut to half a surrogate pair.
        _host.TypeInto("Field", "ab😀");

        Assert.Equal("ab", field.Text);
    }

    [Fact]
    public void Caret_moves_and_deletes_never_split_an_emoji()
    {
        InputField field = AddField();
        _host.TypeInto("Field", "ok😀");

        // The caret goes from 4 straight to 2, stepping over both units of the emoji.
        _host.PressKey(Key.Left);
        Assert.Equal(2, field.CaretPosition);
        _host.PressKey(Key.End);
        _host.PressKey(Key.Backspace);

        Assert.Equal("ok", field.Text);
    }
}

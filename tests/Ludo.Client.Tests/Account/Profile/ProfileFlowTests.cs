/*
 * Drives the profile screen and the side panel of a running client through clicks and typed text,
 * and checks what the player sees next to what the client's player state holds. Each test starts
 * from a fresh harness signed in as the same player, because xunit builds a new instance per test
 * and awaits InitializeAsync before it and DisposeAsync after it. Saving is asynchronous, so a
 * test checks the loader right after the click, then runs the client until a message or a changed
 * profile arrives.
 */
using System.Diagnostics.CodeAnalysis;

using Ludo.Client.Account.Profile;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Ui.Dialogs;
using Ludo.Engine.UI;

using SkiaSharp;

namespace Ludo.Client.Tests.Account.Profile;

/// <summary>The profile screen against the real servers: a built-in avatar saved over the game server, a photo uploaded from a file.</summary>
[SuppressMessage("Design", "CA1001", Justification = "xunit disposes the harness through IAsyncLifetime.")]
public sealed class ProfileFlowTests : IAsyncLifetime
{
    private LobbyHarness _client = null!;

    public async Task InitializeAsync()
    {
        _client = await LobbyHarness.StartInLobbyAsync();
        await _client.SignInAsync("9876540011", "Isha Nair");
    }

    public async Task DisposeAsync() => await _client.DisposeAsync();

    /// <summary>The header's picture opens the side panel, whose first entry opens the profile screen.</summary>
    private void OpenProfile()
    {
        _client.Host.Click("ProfileButton");
        _client.Host.Advance(0.5);
        _client.Host.Click("EditProfileButton");
        _client.Host.Advance(0.5);
    }

    [Fact]
    public async Task The_side_panel_shows_the_player_and_the_balance_and_logs_out_only_after_its_question()
    {
        await _client.DepositAsync(100);
        _client.Host.Click("ProfileButton");
        _client.Host.Advance(0.5);
        SettingPanel panel = SettingPanel.On(_client.Host.Stage)!;
        // The expected balance comes from the same wallet the panel shows, so this proves only
        // that they agree; the next assertion pins the amount itself to the 100 deposited.
        Assert.Equal(("Isha Nair", "9876540011", "₹" + _client.Player.Wallet!.totalAmount),
            (panel.fullNameText.Text, panel.mobileNoText.Text, panel.walletBalanceText.Text));
        Assert.Equal(100m, _client.Player.Wallet.totalAmount);

        _client.Host.Click("PanelLogoutButton");
        _client.Host.Advance(0.5);
        Assert.Equal(SettingPanel.LogoutQuestion, ConfirmView.On(_client.Host.Stage)!.messageText.Text);
        // Refusing the question must leave both the session and the panel as they were, which is
        // checked before the same question is opened again and accepted.
        _client.Host.Click("NagativeButton");
        _client.Host.Advance(0.5);
        Assert.True(_client.Player.SignedIn && panel.IsShowing);

        _client.Host.Click("PanelLogoutButton");
        _client.Host.Advance(0.5);
        _client.Host.Click("PositiveButton");
        await _client.RunUntilAsync(() => !_client.Player.SignedIn, "the log-out");
        Assert.False(panel.IsShowing);
    }

    [Fact]
    public async Task A_chosen_avatar_is_saved_and_shows_in_the_lobby_header_while_the_set_name_stays_locked()
    {
        OpenProfile();
        ProfileView profile = ProfileView.On(_client.Host.Stage)!;
        Assert.Equal("Isha Nair", profile.nameInput.Text);
        Assert.False(profile.nameInput.Interactable);
        // The text is compared with its rich-text tags, so a change of colour, size or line break
        // in the label fails here as well.
        Assert.Equal("Refer Code\n<color=white><size=40>" + _client.Player.User!.id + "</size></color>", profile.refferCode.Text);
        Assert.Equal("0", profile.totalAmount.Text);

        _client.Host.Click("Avatar3");
        Assert.Equal("Avtar/3", profile.profileImage.SpriteName);
        _client.Host.Click("SaveProfileButton");
        // Checked with no time advanced after the click, so the loader has to appear within the
        // click itself.
        Assert.Equal("Profile is updating \n Please Wait ", LoaderView.On(_client.Host.Stage)!.message.Text);
        await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the profile update");

        Assert.Equal("Profile updated.", _client.ShownMessage());
        Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
        Assert.False(profile.IsShowing);
        // The success message can come before the refreshed profile, so the header is read only
        // after the player's image has become "3". The profile keeps the bare number, while the
        // sprite name adds the folder, as in "Avtar/3".
        await _client.RunUntilAsync(() => _client.Player.User?.image == "3", "the profile fetched again");
        Assert.Equal("Avtar/3", _client.Host.Find<Image>("ProfileButton/ProfilePicture").SpriteName);
    }

    [Fact]
    public async Task A_photo_picked_from_a_file_is_uploaded_and_becomes_the_players_picture()
    {
        // A new GUID in the name keeps parallel or repeated runs from sharing a file.
        string photo = Path.Combine(Path.GetTempPath(), "ludo-profile-" + Guid.NewGuid().ToString("N") + ".png");
        // The block ends before the upload starts, so the stream is flushed and closed and the
        // client reads a complete PNG.
        using (var bitmap = new SKBitmap(64, 64))
        {
            bitmap.Erase(new SKColor(0x2E, 0xB8, 0x5C));
            using FileStream file = File.Create(photo);
            bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
        }

        try
        {
            OpenProfile();
            _client.Host.Click("UploadPhotoButton");
            _client.Host.TypeInto("PickerPathInput", photo);
            _client.Host.Click("PickerChooseButton");
            Assert.Equal("Profile is uploading \n Please Wait ", LoaderView.On(_client.Host.Stage)!.message.Text);
            await _client.RunUntilAsync(() => _client.ShownMessage() is not null, "the upload");

            Assert.False(LoaderView.On(_client.Host.Stage)!.IsShowing);
            Assert.False(ProfileView.On(_client.Host.Stage)!.IsShowing);
            // A built-in avatar is stored as a number such as "3", an uploaded one as an address,
            // so the prefix tells them apart. Comparing with true makes a missing user or image
            // count as not yet, and the wait goes on.
            await _client.RunUntilAsync(() => _client.Player.User?.image?.StartsWith("http", StringComparison.Ordinal) == true, "the uploaded picture's address");
        }
        finally
        {
            // Runs when an assertion fails too, so no picture is left in the temporary folder.
            File.Delete(photo);
        }
    }
}

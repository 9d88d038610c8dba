/*
 * Runs a signed-in scripted player in a real game window and measures whether the Verify Mobile
 * button overlaps the texts beside it or the e-mail row. The account is first set back to an
 * unverified mobile, so that the panel offers the button. Bounds are compared only once the button
 * is active and a long remark is in place.
 */
using Ludo.Client.Account.SignIn;
using Ludo.Client.Cashier;
using Ludo.Client.Cashier.Kyc;
using Ludo.Client.Lobby;
using Ludo.Client.Scripted;
using Ludo.Client.Tests.Lobby;
using Ludo.Client.Tests.Support;
using Ludo.Engine;
using Ludo.Engine.Nodes;
using Ludo.TestSupport;

namespace Ludo.Client.Tests.Cashier;

/// <summary>The contact verification of a player whose mobile is not verified yet, in a real window.</summary>
[Collection(nameof(DesktopWindows))]
public sealed class ContactVerificationWindowTests(VirtualDisplay display) : IClassFixture<VirtualDisplay>
{
    [Fact]
    public async Task The_verify_mobile_button_lies_clear_of_the_mobile_rows_lines_and_of_the_email_row()
    {
        await using var backend = await LobbyHarness.BackendAsync();
        await WindowedGame.RunAsync(display, backend, async game =>
        {
            await ScriptedAccount.SignInAsync(game.Driver, game.Client.Player, "9876530401");
            var user = game.Client.Player.User!;
            user.mobileNoVerify = false;
            game.Client.Player.SetUser(user);
            // The mobile prompt may or may not be on the stage after sign-in, so it is hidden only
            // if found.
            MobileVerification.On(game.Stage)?.hide();
            KycView kyc = KycView.show(WalletContext.Of(LobbyView.On(game.Stage)!), KycView.Verification)!;
            await game.Driver.UntilAsync(() => kyc.verificationPanel.verifyButton.Node.ActiveInHierarchy, "the verify mobile button");
            // A two-line remark makes the rows as tall as this check needs; a short one could hide
            // an overlap.
            kyc.verificationPanel.remarkText.Text = "A remark of the service on the number, long enough to take two lines of the panel.";
            await game.SaveAsync("contact-verification.png");
            RectF button = kyc.verificationPanel.verifyButton.Node.WorldBounds;
            foreach (Node other in new[] { kyc.verificationPanel.mobileText.Node, kyc.verificationPanel.statusText.Node, kyc.verificationPanel.remarkText.Node, kyc.verificationPanel.emailRow.Node })
            {
                // Edges that merely touch give a width of 0 and pass.
                Assert.True(button.Intersect(other.WorldBounds).Width == 0, $"Verify Mobile lies over {other.Name}");
            }
        });
    }
}

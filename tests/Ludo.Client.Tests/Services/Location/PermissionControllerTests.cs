/*
 * Checks how PermissionController turns the answers of a permission prompt into its callbacks. A
 * scripted prompt stands in for the platform: it reports the permissions in Held as already
 * granted and answers a request synchronously, so each test can assert straight after the call.
 */
using Ludo.Client.Platform;
using Ludo.Client.Services.Location;

namespace Ludo.Client.Tests.Services.Location;

public sealed class PermissionControllerTests
{
    /// <summary>Answers each permission as set; counts the questions.</summary>
    private sealed class AnsweringPrompt(params (string Permission, PermissionAnswer Answer)[] answers) : IPermissionPrompt
    {
        /// <summary>
        /// Request does not add to this set; a test fills it beforehand to skip the question.
        /// </summary>
        public HashSet<string> Held { get; } = [];

        public int Questions { get; private set; }

        public bool HasPermission(string permission) => Held.Contains(permission);

        public void Request(IReadOnlyList<string> permissions, Action<string, PermissionAnswer> answered)
        {
            Questions++;
            foreach (var permission in permissions)
            {
                // A permission with no scripted answer gets the enum's zero value, because
                // FirstOrDefault then yields a default tuple. Script each permission a test
                // depends on.
                answered(permission, answers.FirstOrDefault(a => a.Permission == permission).Answer);
            }
        }
    }

    [Theory]
    [InlineData(PermissionAnswer.Granted, PermissionAnswer.Granted, true)]
    [InlineData(PermissionAnswer.Granted, PermissionAnswer.Denied, false)]
    [InlineData(PermissionAnswer.DeniedAndDontAskAgain, PermissionAnswer.Granted, false)]
    public void Location_is_granted_only_when_coarse_and_fine_both_are(PermissionAnswer coarse, PermissionAnswer fine, bool expected)
    {
        var prompt = new AnsweringPrompt((PermissionController.CoarseLocation, coarse), (PermissionController.FineLocation, fine));
        // A list rather than a flag, so that a second callback would fail the test: two
        // permissions are answered, but one combined result is expected.
        var answers = new List<bool>();

        new PermissionController(prompt).RequestLocationPermission(answers.Add);

        Assert.Equal([expected], answers);
    }

    [Fact]
    public void Held_permissions_answer_at_once_without_a_question()
    {
        var prompt = new AnsweringPrompt();
        prompt.Held.UnionWith([PermissionController.CoarseLocation, PermissionController.FineLocation, PermissionController.PostNotifications]);
        var controller = new PermissionController(prompt);
        var heard = new List<string>();

        controller.RequestLocationPermission(granted => heard.Add("location " + granted));
        controller.getNotificationPermission(granted: heard.Add);

        // The notification callback receives a sentence naming the permission, while the location
        // callback receives a bool.
        Assert.Equal(["location True", "The user authorized use of the " + PermissionController.PostNotifications], heard);
        Assert.Equal(0, prompt.Questions);
    }

    [Theory]
    [InlineData(PermissionAnswer.Granted, "granted")]
    [InlineData(PermissionAnswer.Denied, "denied")]
    [InlineData(PermissionAnswer.DeniedAndDontAskAgain, "never")]
    public void The_notification_answer_goes_to_the_callback_of_its_name(PermissionAnswer answer, string expected)
    {
        var heard = new List<string>();

        new PermissionController(new AnsweringPrompt((PermissionController.PostNotifications, answer)))
            .getNotificationPermission(_ => heard.Add("granted"), _ => heard.Add("denied"), _ => heard.Add("never"));

        // Comparing the whole list also proves that the other two callbacks stayed silent.
        Assert.Equal([expected], heard);
    }
}

/*
 * Turns the result of a self-update into the sentence the player reads, with a fixed text for the
 * download itself.
 */
namespace Ludo.Client.Services.Update;

/// <summary>The texts of the self-update.</summary>
public static class UpdateTexts
{
    public const string Downloading = "Downloading the update";

    /// <summary>
    /// An outcome with no arm of its own falls through to the failed-download text.
    /// </summary>
    public static string Outcome(UpdateOutcome outcome) => outcome switch
    {
        UpdateOutcome.Ready => "The update is ready. It is installed when the game starts next.",
        UpdateOutcome.BadHash or UpdateOutcome.BadSignature => "The download could not be verified, so it was deleted. Your game stays as it is.",
        UpdateOutcome.NotOffered => "No newer version is offered.",
        _ => "The download failed. Please try again later.",
    };
}

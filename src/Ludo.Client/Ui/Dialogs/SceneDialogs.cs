using Ludo.Client.Platform;
using Ludo.Client.Services.Localisation;
using Ludo.Client.Ui.Sounds;
using Ludo.Engine;
using Ludo.Engine.Nodes;

namespace Ludo.Client.Ui.Dialogs;

/// <summary>Puts the shared dialogs in place: the run-wide ones once at start-up, the per-scene ones in every scene.</summary>
public static class SceneDialogs
{
    /// <summary>
    /// Creates the sound player, the confirmation panel and the language controller on the persistent root unless they exist
    /// already; call once when the stage starts.
    /// </summary>
    public static void InstallRunWide(Stage stage, IVibrator? vibrator = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        if (SoundManager.On(stage) is null)
        {
            SoundManager.Create(stage, vibrator);
        }

        if (ConfirmView.On(stage) is null)
        {
            ConfirmView.Create(stage);
        }

        if (LanguageController.On(stage) is null)
        {
            LanguageController.Install(stage);
        }
    }

    /// <summary>Adds the toast, loader, message panel and hint to a scene, above everything built before.</summary>
    public static void AddTo(Node sceneRoot)
    {
        ArgumentNullException.ThrowIfNull(sceneRoot);
        MessageView.Create(sceneRoot);
        HintView.Create(sceneRoot);
        LoaderView.Create(sceneRoot);
        ToastView.Create(sceneRoot);
    }
}

using System.Globalization;

using Ludo.Client.Model;
using Ludo.Client.Net.Realtime;
using Ludo.Engine;
using Ludo.Protocol.Web;

namespace Ludo.Client.Account.Startup;

/// <summary>Which dialog the version and maintenance gate opens.</summary>
public enum GateDialog
{
    None,
    ForcedUpdate,
    OptionalUpdate,
    Maintenance,
}

/// <summary>
/// The version and maintenance check of the lobby's start: with the link up and the settings loaded,
/// a version below the minimum forces an update, one below the newest offers it, and otherwise a
/// maintenance flag shows its notice. The lobby runs <see cref="Run"/> as its start gate.
/// </summary>
public sealed class VersionGate(Stage stage, string appVersion, AppSettingActions actions, PlayerState player, Func<ServerManager?> session)
{
    /// <summary>The app's version text read as a number; a text that is not one counts as 0, the oldest.</summary>
    public static float ParseVersion(string version) =>
        float.TryParse(version, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) ? value : 0f;

    public static GateDialog Decide(Data settings, float version)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.minVersion > version)
        {
            return GateDialog.ForcedUpdate;
        }

        if (settings.maxVersion > version)
        {
            return GateDialog.OptionalUpdate;
        }

        return settings.maintenance ? GateDialog.Maintenance : GateDialog.None;
    }

    /// <summary>Opens the dialog the held settings call for, on the current scene; nothing while the link is down or no settings are held.</summary>
    public void Run()
    {
        if (session()?.kxs is not { } client || !client.isConnected() || player.Settings?.data is not { } settings)
        {
            return;
        }

        var dialog = Decide(settings, ParseVersion(appVersion));
        if (dialog == GateDialog.None)
        {
            return;
        }

        var view = AppSettingView.On(stage) ?? AppSettingView.Create(stage.SceneRoot, actions);
        switch (dialog)
        {
            case GateDialog.ForcedUpdate:
                view.showforMinVersion(StartupTexts.TooOld);
                break;
            case GateDialog.OptionalUpdate:
                view.showforMinVersionAndMaxVersion(StartupTexts.UpdateAvailable);
                break;
            default:
                view.maintenance(settings.message ?? "");
                break;
        }
    }
}

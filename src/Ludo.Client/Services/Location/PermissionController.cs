using Ludo.Client.Platform;

namespace Ludo.Client.Services.Location;

/// <summary>Asks for the runtime permissions the app needs; the game run holds one.</summary>
public sealed class PermissionController(IPermissionPrompt prompt)
{
    public const string CoarseLocation = "android.permission.ACCESS_COARSE_LOCATION";
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
    public const string PostNotifications = "android.permission.POST_NOTIFICATIONS";

    /// <summary>Asks for coarse and fine location together; true only when both are held.</summary>
    public void RequestLocationPermission(Action<bool> callback) => RequestAll([CoarseLocation, FineLocation], callback);

    /// <summary>Camera and microphone need no question here.</summary>
    public static void RequestCameraAndMicrophonePermission(Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(true);
    }

    /// <summary>Asks for notifications unless held; each outcome goes to the callback of its name, when given.</summary>
    public void getNotificationPermission(Action<string>? granted = null, Action<string>? denied = null, Action<string>? deniedAndDontAskAgain = null)
    {
        if (prompt.HasPermission(PostNotifications))
        {
            granted?.Invoke("The user authorized use of the " + PostNotifications);
            return;
        }

        prompt.Request([PostNotifications], (permission, answer) =>
        {
            switch (answer)
            {
                case PermissionAnswer.Granted:
                    granted?.Invoke(permission);
                    break;
                case PermissionAnswer.Denied:
                    denied?.Invoke(permission);
                    break;
                default:
                    deniedAndDontAskAgain?.Invoke(permission);
                    break;
            }
        });
    }

    /// <summary>True when every permission is held or granted; the first denial answers false at once.</summary>
    private void RequestAll(IReadOnlyList<string> permissions, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (permissions.All(prompt.HasPermission))
        {
            callback(true);
            return;
        }

        var granted = 0;
        var answered = false;
        prompt.Request(permissions, (_, answer) =>
        {
            if (answered)
            {
                return;
            }

            if (answer != PermissionAnswer.Granted)
            {
                answered = true;
                callback(false);
                return;
            }

            if (++granted == permissions.Count)
            {
                answered = true;
                callback(true);
            }
        });
    }
}

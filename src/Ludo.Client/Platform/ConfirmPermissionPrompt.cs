using Ludo.Client.Ui.Dialogs;
using Ludo.Engine;

namespace Ludo.Client.Platform;

/// <summary>
/// Runtime permissions on a desktop: the question is the confirmation dialog ("Allow" / "Deny"), asked once
/// for all requested permissions; a grant is kept in the preference store, as a phone keeps it, while a
/// denial is asked again next time.
/// </summary>
public sealed class ConfirmPermissionPrompt(Stage stage) : IPermissionPrompt
{
    public const string Title = "Permission";
    public const string AllowText = "Allow";
    public const string DenyText = "Deny";
    private const string KeyPrefix = "permission:";

    public bool HasPermission(string permission) => stage.Preferences.GetInt(KeyPrefix + permission) == 1;

    public void Request(IReadOnlyList<string> permissions, Action<string, PermissionAnswer> answered)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(answered);
        var missing = permissions.Where(p => !HasPermission(p)).ToList();
        foreach (var held in permissions.Except(missing))
        {
            answered(held, PermissionAnswer.Granted);
        }

        if (missing.Count == 0)
        {
            return;
        }

        var view = ConfirmView.show(stage, Question(missing), Title, () =>
        {
            ConfirmView.hide(stage);
            foreach (var permission in missing)
            {
                stage.Preferences.SetInt(KeyPrefix + permission, 1);
                answered(permission, PermissionAnswer.Granted);
            }
        }, () =>
        {
            ConfirmView.hide(stage);
            foreach (var permission in missing)
            {
                answered(permission, PermissionAnswer.Denied);
            }
        });
        if (view is null)
        {
            foreach (var permission in missing)
            {
                answered(permission, PermissionAnswer.Denied);
            }

            return;
        }

        view.setPositiveText(AllowText);
        view.setNegativeText(DenyText);
    }

    /// <summary>The question for the permissions' kinds: "android.permission.ACCESS_FINE_LOCATION" reads as "location".</summary>
    private static string Question(IEnumerable<string> permissions)
    {
        var kinds = permissions.Select(Kind).Distinct().ToList();
        return $"Allow Ludo to use this computer's {string.Join(" and ", kinds)}?";
    }

    private static string Kind(string permission) =>
        permission.Contains("LOCATION", StringComparison.Ordinal) ? "location"
        : permission.Contains("NOTIFICATION", StringComparison.Ordinal) ? "notifications"
        : permission[(permission.LastIndexOf('.') + 1)..].Replace('_', ' ').ToLowerInvariant();
}

namespace Ludo.Client.Platform;

/// <summary>The answer to one requested permission.</summary>
public enum PermissionAnswer
{
    Granted,
    Denied,

    /// <summary>Denied, and the user asked not to be asked again.</summary>
    DeniedAndDontAskAgain,
}

/// <summary>The device's runtime permissions: which are held, and asking the user for more.</summary>
public interface IPermissionPrompt
{
    bool HasPermission(string permission);

    /// <summary>Asks for every permission in <paramref name="permissions"/> together; <paramref name="answered"/> hears each answer.</summary>
    void Request(IReadOnlyList<string> permissions, Action<string, PermissionAnswer> answered);
}

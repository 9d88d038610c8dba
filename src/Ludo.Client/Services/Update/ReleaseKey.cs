namespace Ludo.Client.Services.Update;

/// <summary>
/// The public half of the release key, built into the program: a desktop build is installed only when this key's
/// signature vouches for its version and SHA-256. The private half is kept by the release tooling, never here.
/// </summary>
public static class ReleaseKey
{
    /// <summary>The ECDSA P-256 public key as SubjectPublicKeyInfo in Base64.</summary>
    public const string PublicKey =
        "MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEJmrxitF0XoW9g5uB97uUgrReqnuyBPRddc1+RHEEDs0YiooAwnrZtt324WruYJSw9rmqofTmcrSzcCM4eurS6g==";
}

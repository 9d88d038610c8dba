using Ludo.Protocol.Web;

using Microsoft.AspNetCore.Http;

namespace Ludo.WebService.Replies;

/// <summary>Builds the reply envelope every API call answers with.</summary>
public static class Reply
{
    public const string TokenRefusedMessage = "Your session has ended. Please sign in again.";

    public static IResult Ok<T>(string message, T? data) =>
        Json(new ApiBase<T> { status = true, message = message, code = StatusCodes.Status200OK, data = data });

    public static IResult Ok(string message) => Ok<object>(message, null);

    /// <summary>A refusal the app shows to the player; the HTTP status stays 200 so the app reads the message.</summary>
    public static IResult Fail(string message, int code = StatusCodes.Status400BadRequest) =>
        Json(new ApiBase<object> { status = false, message = message, code = code });

    /// <summary>The token is unknown, expired or revoked: the app signs the player out.</summary>
    public static IResult TokenRefused() => Fail(TokenRefusedMessage, ApiBase.TokenRefusedCode);

    /// <summary>A refusal with an HTTP error status, for requests that must not look like a reply at all.</summary>
    public static IResult Refuse(int httpStatus, string message) =>
        Results.Json(new ApiBase<object> { status = false, message = message, code = httpStatus }, WebJson.Options, statusCode: httpStatus);

    public static IResult Json<T>(T value) => Results.Json(value, WebJson.Options);
}

using Roost.Platform.Services;
using Roost.Platform.Services.Wire;

namespace Roost.Server.Api;

/// <summary>
/// A refused call: the game's error code, the HTTP status it travels with and a text for the player's log.
/// Grains answer with a <see cref="GrainResult{T}"/>; the endpoints throw this and turn it into the error answer.
/// </summary>
public sealed class ApiException : Exception
{
    public ApiException(PlayerDataErrorCode code, string message) : base(message) => Code = code;

    public PlayerDataErrorCode Code { get; }

    public static ApiException Invalid(string message) => new(PlayerDataErrorCode.InvalidParams, message);
    public static ApiException NotAuthenticated(string message) => new(PlayerDataErrorCode.NotAuthenticated, message);
    public static ApiException NotFound(string message) => new(PlayerDataErrorCode.AccountNotFound, message);
    public static ApiException Unavailable(string message) => new(PlayerDataErrorCode.ServiceUnavailable, message);
}

public static class ApiErrors
{
    public static int StatusOf(PlayerDataErrorCode code) => code switch
    {
        PlayerDataErrorCode.InvalidParams => StatusCodes.Status400BadRequest,
        PlayerDataErrorCode.NotAuthenticated => StatusCodes.Status401Unauthorized,
        PlayerDataErrorCode.InvalidSocialToken => StatusCodes.Status401Unauthorized,
        PlayerDataErrorCode.SocialSignInRequired => StatusCodes.Status403Forbidden,
        PlayerDataErrorCode.AccountNotFound => StatusCodes.Status404NotFound,
        PlayerDataErrorCode.AccountAlreadyLinked => StatusCodes.Status409Conflict,
        PlayerDataErrorCode.ServiceUnavailable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status500InternalServerError,
    };

    public static IResult Result(PlayerDataErrorCode code, string message) =>
        Results.Json(new ErrorBody { Code = (int)code, Message = message }, statusCode: StatusOf(code));
}

/// <summary>A grain's answer: a value, or the game's error code with a text. Grains never throw for a refusal.</summary>
[GenerateSerializer, Immutable]
public sealed class GrainResult<T>
{
    [Id(0)] public int Code { get; init; }
    [Id(1)] public string Message { get; init; } = "";
    [Id(2)] public T? Value { get; init; }

    public bool IsOk => Code == 0;

    public static GrainResult<T> Ok(T value) => new() { Value = value };
    public static GrainResult<T> Fail(PlayerDataErrorCode code, string message) => new() { Code = (int)code, Message = message };

    /// <summary>The value, or the refusal thrown for the endpoint to answer with.</summary>
    public T Unwrap() => IsOk ? Value! : throw new ApiException((PlayerDataErrorCode)Code, Message);
}

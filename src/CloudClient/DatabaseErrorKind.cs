namespace RainbowRooms.CloudClient;

/// <summary>What kind of failure a database operation or watch reports.</summary>
public enum DatabaseErrorKind
{
    /// <summary>No answer within the request time-out.</summary>
    Timeout,

    /// <summary>No connection to the server could be made or kept.</summary>
    Unreachable,

    /// <summary>The server refused the secret.</summary>
    Unauthorized,

    /// <summary>The rules do not allow this read or write.</summary>
    PermissionDenied,

    /// <summary>
    /// The request itself was refused: a bad key, bad JSON, a malformed record, a query without its index.
    /// </summary>
    InvalidRequest,

    /// <summary>The database could not carry the request out (its storage failed, or it failed inside).</summary>
    Failure,

    /// <summary>The answer was not what this database sends.</summary>
    MalformedAnswer,
}

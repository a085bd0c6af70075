namespace RainbowRooms.CloudClient;

/// What kind of failure a database operation or watch reports.
public enum DatabaseErrorKind
{
    /// No answer within the request time-out.
    Timeout,

    /// No connection to the server could be made or kept.
    Unreachable,

    /// The server refused the secret.
    Unauthorized,

    /// The rules do not allow this read or write.
    PermissionDenied,

    /// The request itself was refused: a bad key, bad JSON, a malformed record, a query without its index.
    InvalidRequest,

    /// The database could not carry the request out (its storage failed, or it failed inside).
    Failure,

    /// The answer was not what this database sends.
    MalformedAnswer,
}

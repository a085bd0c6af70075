namespace RainbowRooms.CloudClient;

/// The answer of the start-up check: whether the database can be used, and if not, why.
public enum DependencyStatus
{
    Available,

    /// No answer: the server is down, unreachable, or did not answer in time.
    Unreachable,

    /// The server refused the secret.
    CredentialRefused,

    /// Something answered that is not this database.
    UnexpectedAnswer,

    /// The embedded store could not open its data folder.
    StorageUnavailable,
}

namespace RainbowRooms.CloudClient;

/// <summary>The answer of the start-up check: whether the database can be used, and if not, why.</summary>
public enum DependencyStatus
{
    Available,

    /// <summary>No answer: the server is down, unreachable, or did not answer in time.</summary>
    Unreachable,

    /// <summary>The server refused the secret.</summary>
    CredentialRefused,

    /// <summary>Something answered that is not this database.</summary>
    UnexpectedAnswer,

    /// <summary>The embedded store could not open its data folder.</summary>
    StorageUnavailable,
}

namespace RainbowRooms.CloudTree;

/// <summary>Why the database refused a request; the server turns each kind into its HTTP status.</summary>
public enum TreeErrorKind
{
    InvalidPath,
    InvalidData,
    InvalidQuery,
    IndexNotDefined,
    PermissionDenied,
    ValidationFailed,
    StorageFailed,
}

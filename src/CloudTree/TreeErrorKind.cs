namespace RainbowRooms.CloudTree;

/// Why the database refused a request; the server turns each kind into its HTTP status.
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

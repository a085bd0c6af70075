// One request of a load: its method, its path below the server's address and, for writes, a JSON body.
namespace RainbowRooms.Bench.Cloud;

public sealed record LoadRequest(string Method, string Path, string? Body = null);

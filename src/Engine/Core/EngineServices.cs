using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Engine.Core;

/// What a scene is given from outside: the window (or the headless stand-in), the resources, the preferences store,
/// the log and the random source. Tests pass in-memory and seeded ones.
public sealed record EngineServices(IBackend Backend, Resources Resources, IPreferences Preferences, Log Log, IRandom Random);

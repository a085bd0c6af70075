using RainbowRooms.Engine.Backends;
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Engine.Core;

/// <summary>
/// What a scene is given from outside: the window (or the headless stand-in), the resources, the preferences store,
/// the log and the random source. Tests pass in-memory and seeded ones.
/// </summary>
public sealed record EngineServices(IBackend Backend, Resources Resources, IPreferences Preferences, Log Log, IRandom Random);

using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Engine.Tests.Storage;

/// The in-memory store keeps the rules every preferences store keeps.
public sealed class MemoryPreferencesTests : PreferencesContractTests
{
    protected override IPreferences Open() => new MemoryPreferences(Recorder.Log);
}

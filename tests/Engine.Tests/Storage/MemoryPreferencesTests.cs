using RainbowRooms.Engine.Storage;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>The in-memory store keeps the rules every preferences store keeps.</summary>
public sealed class MemoryPreferencesTests : PreferencesContractTests
{
    protected override IPreferences Open() => new MemoryPreferences(Recorder.Log);
}

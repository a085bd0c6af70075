using CsCheck;
using RainbowRooms.Cloud.Tests.Fuzz;
using RainbowRooms.Engine.Storage.Internal;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace RainbowRooms.Engine.Tests.Storage;

/// <summary>
/// The preferences file reader takes any bytes: a refusal with a reason (the game then keeps the file aside and starts
/// with defaults), or entries that write and read back to themselves, each entry left out with a reason. Never an
/// exception.
/// </summary>
public sealed class PreferencesFileFuzzTests(ITestOutputHelper log)
{
    private static readonly Gen<string> Value = Gen.OneOf(
        Gen.OneOf("1", "-1", "2147483647", "2147483648", "-2147483649", "1.5", "1e3", "true", "null", "[]", "{}", "\"Kitchen\"", "\"True\"",
            "\"\\ud800\"", "\"\\u0000\""),
        FuzzInputs.TokenSoup);

    private static readonly Gen<byte[]> Files = Gen.OneOf(
        FuzzInputs.Bytes,
        Gen.Select(Gen.OneOf("STARS", "LANGUAGE", "ROOM_NAME", "FINISHED_ROOM_Kitchen", "", "a\"b"), Value)
            .Array[0, 6]
            .Select(entries => System.Text.Encoding.UTF8.GetBytes(
                "{" + string.Join(',', entries.Select(e => $"{System.Text.Json.JsonSerializer.Serialize(e.Item1)}:{e.Item2}")) + "}")));

    [Fact]
    public void AnyBytes_AreAStoreOrARefusalWithAReason() => FuzzRun.Run("preferences file reader", Files, bytes =>
    {
        if (!PreferencesJson.TryParse(bytes, out var entries, out var problem, out var dropped))
        {
            if (string.IsNullOrWhiteSpace(problem))
            {
                throw new XunitException("a refusal without a reason");
            }

            return;
        }
        if (dropped.Any(string.IsNullOrWhiteSpace))
        {
            throw new XunitException("an entry left out without a reason");
        }
        // A key given twice keeps its last value, as the store does when it loads the file.
        var store = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var (key, value) in entries)
        {
            store[key] = value;
        }

        using var saved = new MemoryStream();
        PreferencesJson.Write(saved, store);
        if (!PreferencesJson.TryParse(saved.ToArray(), out var again, out var why, out var lost) || lost.Count > 0)
        {
            throw new XunitException($"a store written back does not read again: {why}{string.Join("; ", lost)}");
        }

        if (again.Count != store.Count || again.Any(e => !store.TryGetValue(e.Key, out var v) || v != e.Value))
        {
            throw new XunitException("a store written back reads as another store");
        }
    }, FuzzRun.ShowBytes, log);
}

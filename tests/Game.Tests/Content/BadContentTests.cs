/*
 * Checks that one damaged file in a room costs no more than the item or layout it belongs to. Each
 * test copies Kitchen and Garden into a folder of its own, damages one Kitchen file, and only then
 * creates the GameHarness, whose constructor builds the scene and runs the first frame. Because
 * the harness is given an AssetsRoot, it uses a loader of its own that writes to game.Log, so
 * failures can be read there and no damaged picture enters the loader shared by other tests. The
 * game is declared after the folder and is therefore disposed before the folder is deleted.
 */
using System.Text.Json.Nodes;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Input;
using RainbowRooms.Game.State;

namespace RainbowRooms.Game.Tests.Content;

/// <summary>
/// Damaged content in the assets folder: the game logs what it cannot read, shows the item empty or keeps it silent,
/// and the child plays on with the rest.
/// </summary>
public class BadContentTests
{
    private const string KitchenLayout = "Rooms/Kitchen/room.json";

    /// <summary>
    /// Each row pairs a label, used in failure messages, with a function from the good bytes to the
    /// damaged ones.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BrokenPictures => new()
    {
        { "cut off halfway", bytes => bytes[..(bytes.Length / 2)] },
        { "not a picture", _ => "this is no picture at all"u8.ToArray() },
        { "unclosed tags", _ => """<svg xmlns="http://www.w3.org/2000/svg" width="50" height="50"><g><path d="M0 0 L40 40" stroke="red">"""u8.ToArray() },
        { "empty", _ => [] },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void ABrokenItemPicture_IsLogged_TheItemShowsEmpty_AndTheRoomStillColours(string damage, Func<byte[], byte[]> breakIt)
    {
        using var assets = new TestAssetsFolder("Kitchen", "Garden");
        var apple = assets.PathOf("Rooms/Kitchen/Color/Apple.svg");
        // Rooms are copied rather than linked in the test folder, so overwriting this file leaves
        // the real asset as it was.
        File.WriteAllBytes(apple, breakIt(File.ReadAllBytes(apple)));

        using var game = new GameHarness(new() { AssetsRoot = assets.Root });

        // No item has been tapped yet: the picture must already have been tried while the scene
        // was built or in its first frame.
        Assert.Contains(game.Log.Recent, line => line.StartsWith("picture Rooms/Kitchen/Color/Apple cannot be read", StringComparison.Ordinal));
        Assert.Null(game.Item("Apple").GetComponent<SpriteRenderer>()!.Sprite);
        // Colouring an item that has no sprite must neither throw nor give it one.
        game.Rooms.ColorItem(game.Rooms.currentRoomHolder, game.Item("Apple"), true);
        Assert.Null(game.Item("Apple").GetComponent<SpriteRenderer>()!.Sprite);
        game.TapItem("Fridge");
        // One second is 60 frames, which gives the intact item time to reach full white before its
        // colour is checked.
        game.StepSeconds(1);
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Fridge"), damage);
        Assert.Equal(Color4.White, game.Item("Fridge").GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(1, game.CountPlayed("Fridge"));
    }

    /// <summary>
    /// The noise is the same on every run: the cast keeps the low byte, so index 5 gives 265,
    /// stored as 9.
    /// </summary>
    public static TheoryData<string, Action<string>> BrokenVoices => new()
    {
        { "missing", File.Delete },
        { "cut off", file => File.WriteAllBytes(file, File.ReadAllBytes(file)[..200]) },
        { "noise", file => File.WriteAllBytes(file, Enumerable.Range(0, 3000).Select(i => (byte)(i * 53)).ToArray()) },
    };

    [Theory]
    [MemberData(nameof(BrokenVoices))]
    public void ABrokenVoiceClip_IsLogged_TheItemColoursInSilence_AndOtherNamesAreStillSpoken(string damage, Action<string> breakIt)
    {
        using var assets = new TestAssetsFolder("Kitchen", "Garden");
        breakIt(assets.PathOf("Rooms/Kitchen/Voices/English/Cup.ogg"));
        using var game = new GameHarness(new() { AssetsRoot = assets.Root });

        game.TapItem("Cup");
        game.StepSeconds(0.5f);

        // Progress must be saved and the picture coloured even though no clip named Cup is ever
        // played.
        Assert.True(PrefsManager.instance.IsItemColored("Kitchen", "Cup"));
        Assert.Equal(Color4.White, game.Item("Cup").GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(0, game.CountPlayed("Cup"));
        Assert.Contains(game.Log.Recent, line => line.StartsWith("voice Rooms/Kitchen/Voices/English/Cup is missing or unreadable", StringComparison.Ordinal));
        // The tap itself runs four frames, and the voice of the intact clip must have started
        // within them.
        game.TapItem("Plate");
        Assert.True(1 == game.CountPlayed("Plate"), $"{damage}: the next item was not spoken");
    }

    /// <summary>
    /// The third value is a fragment to look for in the log, not a whole line. Text cut in half is
    /// no longer valid JSON, so that row expects only the start of a message about the layout.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> BrokenLayouts => new()
    {
        { "an item without a tag", text => WithoutField(text, "Fridge", "tag"), "room Kitchen: an item without a name or with tag ''" },
        { "an item without a name", text => WithoutField(text, "Fridge", "name"), "room Kitchen: an item without a name" },
        { "no items", text => Edit(text, room => room.Remove("items")), "room Kitchen: the layout lists no items" },
        { "cut off", text => text[..(text.Length / 2)], $"layout " },
    };

    [Theory]
    [MemberData(nameof(BrokenLayouts))]
    public void ALayoutWithAMissingField_IsLogged_AndTheGamePlaysOnWithWhatItCouldRead(string damage, Func<string, string> breakIt, string logged)
    {
        using var assets = new TestAssetsFolder("Kitchen", "Garden");
        var layout = assets.PathOf(KitchenLayout);
        File.WriteAllText(layout, breakIt(File.ReadAllText(layout)));
        using var game = new GameHarness(new() { AssetsRoot = assets.Root });

        Assert.True(game.Log.Recent.Any(line => line.Contains(logged, StringComparison.Ordinal)), $"{damage}: nothing logged\n{string.Join("\n", game.Log.Recent)}");
        // Holds for all four kinds of damage: the Fridge is dropped, nameless, or part of a layout
        // that gives no items.
        Assert.Null(game.Rooms.GetRoomItem(game.Rooms.currentRoomHolder, "Fridge"));
        var room = game.Rooms.GetCurrRoomName();
        // Depending on the damage, the game either still shows Kitchen with its remaining items or
        // is already in Garden. Only the first case needs a swipe, and both must end in the intact
        // room.
        if (room == "Kitchen")
        {
            game.Rooms.ChangeRoom(TouchManager.SwipeDirection.Right);
            // The room change takes several frames, so tapping before the flag clears could miss
            // the Garden's items.
            Assert.True(game.StepUntil(() => !game.Rooms.changingRooms));
            game.Step();
        }
        Assert.Equal("Garden", game.Rooms.GetCurrRoomName());
        game.TapItem("Tree");
        game.Step();
        Assert.True(PrefsManager.instance.IsItemColored("Garden", "Tree"), damage);
        Assert.Equal(1, game.CountPlayed("Tree"));
    }

    /// <summary>
    /// Single throws unless exactly one item has the name, so a renamed item in the real layout
    /// stops the test instead of leaving the text undamaged.
    /// </summary>
    private static string WithoutField(string text, string item, string field) =>
        Edit(text, room => room["items"]!.AsArray().Single(i => (string?)i!["name"] == item)!.AsObject().Remove(field));

    /// <summary>
    /// Parses and writes the layout again, so the result stays valid JSON and differs in content
    /// only by the change.
    /// </summary>
    private static string Edit(string text, Action<JsonObject> change)
    {
        var room = JsonNode.Parse(text)!.AsObject();
        change(room);
        return room.ToJsonString();
    }
}

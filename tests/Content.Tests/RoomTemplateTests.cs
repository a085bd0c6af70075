using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using static RainbowRooms.Content.Tests.ContentCatalogue;

namespace RainbowRooms.Content.Tests;

/// <summary>
/// The rooms as the game builds them from their folders: every listed item makes it into the room, names are unique
/// where the game looks objects up by name, and every room has the one star item the star rules need.
/// </summary>
public class RoomTemplateTests
{
    public static TheoryData<string> RoomNames() => new(Rooms);

    /// <summary>
    /// Names the game keys on: a room's items (their colour state), and the character's face items and body parts
    /// (their pictures and voices, and which parts are coloured).
    /// </summary>
    public static TheoryData<string, string[]> NameGroups()
    {
        var groups = new TheoryData<string, string[]>();
        foreach (var room in Rooms)
        {
            groups.Add(room, (RoomLayouts[room].Items ?? []).Select(item => item.Name ?? "").ToArray());
        }

        groups.Add("body parts", BodyParts.ToArray());
        foreach (var gender in Genders)
        {
            groups.Add($"{gender} face items", FaceItems.Where(item => item.Gender == gender).Select(item => item.Name).ToArray());
        }

        return groups;
    }

    /// <summary>
    /// Each room's star is earned once and a locked room costs the star price: every room of the catalogue must
    /// be reachable by play alone, or a child could never open the last ones.
    /// </summary>
    [Fact]
    public void EveryRoom_CanBeOpenedWithTheStarsThatPlayEarns()
    {
        var open = Math.Min(RoomManager.AlwaysOpenRooms, Rooms.Count);
        var stars = open;
        while (open < Rooms.Count && stars >= RoomManager.LOCKED_ROOM_STAR_PRICE)
        {
            stars -= RoomManager.LOCKED_ROOM_STAR_PRICE;
            open++;
            stars++;
        }
        Assert.True(open == Rooms.Count, $"only {open} of the {Rooms.Count} rooms can be opened: {string.Join(", ", Rooms.Skip(open))} stay locked");
    }

    [Theory]
    [MemberData(nameof(NameGroups))]
    public void Names_AreUniqueAndNotEmpty(string group, string[] names)
    {
        Assert.NotEmpty(names);
        Assert.DoesNotContain("", names);
        var repeated = names.GroupBy(name => name, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(repeated.Count == 0, $"{group}: {string.Join(", ", repeated)} named more than once");
    }

    [Theory]
    [MemberData(nameof(RoomNames))]
    public void EveryRoom_BuildsAllItsItemsAndOneStarItemWithItsStarAndSparkle(string room)
    {
        var layout = RoomLayouts[room];
        var template = RoomTemplates.Build(room, layout, GameAssets.Loader, Log.Silent());
        var items = template.Transform.Find("Items")!.Children.Select(child => child.SceneObject).ToList();

        // An item with a misspelt tag or no name is left out of the room, and the room can never be finished.
        Assert.Equal((layout.Items ?? []).Select(item => item.Name), items.Select(item => item.Name));
        Assert.InRange(items.Count, 9, 13);
        var starItem = Assert.Single(items, item => item.Tag == "RoomStarItem");
        Assert.All(items.Where(item => item != starItem), item => Assert.Equal("ColorItem", item.Tag));

        Assert.True(starItem.Transform.ChildCount > 0, $"{room}: the star item {starItem.Name} has no star");
        var star = starItem.Transform.GetChild(0).SceneObject;
        Assert.Equal("Star", star.Name);
        Assert.NotNull(star.GetComponent<SpriteRenderer>());
        Assert.True(star.Transform.ChildCount > 0, $"{room}: the star has no sparkle");
        var sparkle = star.Transform.GetChild(0).SceneObject;
        Assert.False(sparkle.ActiveSelf, $"{room}: the sparkle shows before the star does");
        Assert.NotNull(sparkle.GetComponent<SpriteRenderer>()?.Sprite);
    }

    /// <summary>
    /// The face items are drawn over the room's picture of the character, moved as its head is; an offset beyond a
    /// quarter of a world unit would leave the eyes and the nose beside the head.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoomNames))]
    public void EveryRoom_CarriesTheFaceOffsetsOfItsLayout_WithinTheHead(string room)
    {
        var layout = RoomLayouts[room];
        var template = RoomTemplates.Build(room, layout, GameAssets.Loader, Log.Silent());
        var face = template.GetComponent<RoomFaceParts>();
        Assert.NotNull(face);
        foreach (var isBoy in new[] { true, false })
        {
            var expected = layout.FaceParts?.Offset(isBoy) ?? System.Numerics.Vector2.Zero;
            Assert.Equal(expected, face.Offset(isBoy));
            Assert.True(expected.Length() <= 0.25f, $"{room}: the {(isBoy ? "boy" : "girl")}'s face items sit {expected} from the centre");
        }
    }

    [Fact]
    public void TheCharacter_HasAtLeastEightBodyParts() => Assert.True(BodyParts.Count() >= 8, string.Join(", ", BodyParts));
}

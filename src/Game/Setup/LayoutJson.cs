using System.Text.Json.Serialization;

namespace RainbowRooms.Game.Setup;

/// <summary>
/// The readers of the game's own layout files, made when the game is compiled: the first room or character read at
/// start-up then costs no reflection over the layout types.
/// </summary>
[JsonSerializable(typeof(CharacterLayout))]
[JsonSerializable(typeof(RoomLayout))]
[JsonSerializable(typeof(RoomTemplates.RoomCatalogue))]
internal sealed partial class LayoutJson : JsonSerializerContext;

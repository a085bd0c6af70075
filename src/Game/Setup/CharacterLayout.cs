namespace RainbowRooms.Game.Setup;

/// <summary>
/// The character's layout file (assets/Character/character.json): face items per gender, relative to the character's
/// centre, and body parts, relative to their holder.
/// </summary>
public sealed record CharacterLayout(Dictionary<string, List<PartLayout>>? FaceItems, List<PartLayout>? BodyParts);

/// <summary>
/// One face item or body part: its name (also its picture and its spoken word), place and drawing order.
/// </summary>
public sealed record PartLayout(string? Name, float X, float Y, int Order);

namespace RainbowRooms.Game.Setup;

/// <summary>
/// Where things stand in depth (world z; the camera looks along +z, so smaller is nearer): the neighbouring rooms far
/// behind the current room, the dark overlay in front of the room, the character in front of the overlay, the X-ray
/// picture in front of the character, and the star's flight in front of all of them.
/// </summary>
public static class SceneDepths
{
    /// <summary>Where the camera stands, in front of everything the game draws.</summary>
    public const float Camera = -10f;

    /// <summary>
    /// The previous and next room holders wait far behind the current one, so a drag reveals them and they never
    /// catch a tap meant for the current room.
    /// </summary>
    public const float NeighbourRoom = 42.15f;

    public const float CurrentRoom = -1.31f;

    public const float Overlay = -1.6f;

    /// <summary>
    /// Where the overlay catches taps: just behind the current room's items (CurrentRoom), so a tap on an item reaches
    /// the item first (in the face zoom it zooms out to the regular view and colours it; on a locked room the item
    /// refuses; in the X-ray view the tap counts as one on the overlay), while a tap beside the items reaches it.
    /// </summary>
    public const float OverlayTapArea = -1.29f;

    /// <summary>
    /// The character's local depth inside the current room holder (CurrentRoom), which puts it at about -1.8.
    /// </summary>
    public const float CharacterInHolder = -0.5f;

    public const float XRay = -1.9f;
    public const float StarFlight = -5f;
}

namespace RainbowRooms.Game.Setup;

/// Where things stand in depth (world z; the camera looks along +z from -10, so smaller is nearer): the dark overlay
/// in front of the room, the character in front of the overlay, the X-ray picture in front of the character, and the
/// star's flight in front of all of them.
public static class SceneDepths
{
    public const float Overlay = -1.6f;

    /// Where the overlay catches taps: just behind the current room's items (-1.31), so a tap on an item reaches the
    /// item first (in the face zoom it zooms out to the regular view and colours it; on a locked room the item
    /// refuses; in the X-ray view the tap counts as one on the overlay), while a tap beside the items reaches it.
    public const float OverlayTapArea = -1.29f;

    /// The character's local depth inside the current room holder (-1.31), which puts it at about -1.8.
    public const float CharacterInHolder = -0.5f;

    public const float XRay = -1.9f;
    public const float StarFlight = -5f;
}

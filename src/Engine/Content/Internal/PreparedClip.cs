using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Engine.Content.Internal;

/// <summary>
/// A sound the preloading worker read ahead; null for a path that names no sound or a broken file (already logged).
/// </summary>
internal sealed record PreparedClip(AudioClip? Clip);

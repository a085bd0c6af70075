namespace RainbowRooms.Engine.Audio;

/// <summary>A record of one sound that an output started: which clip, how loud, whether it loops and when.</summary>
public readonly record struct PlayedSound(string ClipName, string FilePath, float Volume, bool Loop, float StartedAt);

namespace RainbowRooms.Engine.Audio;

/// <summary>
/// A sound loaded by resource path. Its length is known without an audio device, so a silent run still knows
/// when each clip would have ended.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, string filePath, float lengthSeconds)
    {
        Name = name;
        FilePath = filePath;
        Length = lengthSeconds;
    }

    /// <summary>The last segment of the resource path ("Apple" for Rooms/Kitchen/Voices/English/Apple).</summary>
    public string Name { get; }
    public string FilePath { get; }
    public float Length { get; }

    /// <summary>What the audio backend made of this clip when it first played it; null until then.</summary>
    public object? BackendHandle { get; set; }
}

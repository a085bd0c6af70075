/*
 * Checks what LoadClip makes of sound files written into a temporary assets folder: the clip's
 * name, file and length, or null and a log line for a file it cannot read. Each test opens its own
 * loader through Open after or while laying out files, and the recorder collects what that loader
 * logs. WAV bytes come from WavFile, while real Ogg files are encoded by oggenc, so those tests
 * carry OggencFact.
 */
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Tests.Diagnostics;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>Sounds by resource path: their lengths from Ogg Vorbis and WAVE files, and broken files as null.</summary>
public sealed class ResourcesClipTests : IDisposable
{
    private const string VoicePath = "Rooms/Kitchen/Voices/English/Apple";

    private readonly TempFolder assets = new();
    private readonly LogRecorder recorder = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// The null third argument is the cache folder, so these tests run without a disk cache.
    /// </summary>
    private Resources Open() => new(assets.Root, recorder.Log, null);

    /// <summary>
    /// The expected length is frames divided by rate, whatever the channels and bits: 4410 / 44100
    /// = 0.1 s. In the row claiming 88200 bytes only 11025 × 2 = 22050 are there; believing the
    /// claim would give 2 s instead of 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(22050, 1, 16, 11025, false, null, 0.5)]
    [InlineData(44100, 2, 16, 4410, true, null, 0.1)]
    [InlineData(8000, 1, 8, 2000, false, null, 0.25)]
    [InlineData(48000, 2, 24, 12000, true, null, 0.25)]
    // A cut-off file, or a streaming encoder's "unknown" size, plays as long as the bytes that are there.
    [InlineData(22050, 1, 16, 11025, false, 88200, 0.5)]
    [InlineData(22050, 1, 16, 11025, false, -1, 0.5)]
    public void WavLength_ComesFromItsHeader(
        int rate, int channels, int bits, int frames, bool extraChunk, int? claimed, double seconds)
    {
        var file = assets.Write(VoicePath + ".wav", WavFile.Tone(rate, channels, bits, frames, extraChunk, claimed));

        var clip = Open().LoadClip(VoicePath)!;

        Assert.Equal("Apple", clip.Name);
        Assert.Equal(file, clip.FilePath);
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Empty(recorder.Lines);
    }

    [OggencFact]
    public void OggLength_ComesFromTheStream_AndOggWinsOverWav()
    {
        // Encoded from a folder outside the voice path, so the loader cannot pick this WAV up.
        var wav = assets.Write("made/Apple.wav", WavFile.Tone(22050, 1, 16, 16538));
        var ogg = assets.PathOf(VoicePath + ".ogg");
        Directory.CreateDirectory(Path.GetDirectoryName(ogg)!);
        OggEncoder.Encode(wav, ogg);
        // This WAV lasts only 0.1 s against the Ogg's 0.75 s, so the length as well as the path
        // shows which file was chosen.
        assets.Write(VoicePath + ".wav", WavFile.Tone(22050, 1, 16, 2205));

        var clip = Open().LoadClip(VoicePath)!;

        Assert.Equal(ogg, clip.FilePath);
        Assert.Equal(16538 / 22050.0, clip.Length, 3);
    }

    [OggencFact]
    public void CutOffOgg_GivesNullAndOneLogLine()
    {
        var wav = assets.Write("made/Apple.wav", WavFile.Tone(22050, 1, 16, 11025));
        var whole = assets.PathOf("made/Apple.ogg");
        OggEncoder.Encode(wav, whole);
        assets.Write(VoicePath + ".ogg", File.ReadAllBytes(whole)[..200]);
        var resources = Open();

        // Loading twice and finding a single log line shows that the failure is remembered, not
        // met and reported again.
        Assert.Null(resources.LoadClip(VoicePath));
        Assert.Null(resources.LoadClip(VoicePath));
        Assert.StartsWith($"sound {VoicePath} cannot be read from ", Assert.Single(recorder.Lines));
    }

    /// <summary>
    /// The noise is a fixed pattern, so a failure repeats exactly. The last row is a well-formed
    /// RIFF file of 12 bytes after its size field: "WAVE" and an empty data chunk, with nothing to
    /// tell the rate.
    /// </summary>
    public static TheoryData<string, string, byte[]> BrokenSounds => new()
    {
        { "noise", "ogg", Enumerable.Range(0, 1000).Select(i => (byte)(i * 37)).ToArray() },
        { "empty", "ogg", [] },
        { "noise", "wav", Enumerable.Range(0, 1000).Select(i => (byte)(i * 37)).ToArray() },
        { "cut in the header", "wav", WavFile.Tone(22050, 1, 16, 100)[..30] },
        { "no format chunk", "wav", [.. "RIFF"u8, 12, 0, 0, 0, .. "WAVE"u8, .. "data"u8, 0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(BrokenSounds))]
    public void BrokenSound_GivesNullAndOneLogLine(string damage, string extension, byte[] bytes)
    {
        assets.Write($"{VoicePath}.{extension}", bytes);
        var resources = Open();

        Assert.Null(resources.LoadClip(VoicePath));
        Assert.Null(resources.LoadClip(VoicePath));
        var line = Assert.Single(recorder.Lines);
        Assert.True(line.StartsWith($"sound {VoicePath} cannot be read from ", StringComparison.Ordinal), $"{damage}: {line}");
    }

    [Fact]
    public void SecondLoad_GivesTheSameClip()
    {
        assets.Write(VoicePath + ".wav", WavFile.Tone(22050, 1, 16, 100));
        var resources = Open();

        Assert.Same(resources.LoadClip(VoicePath), resources.LoadClip(VoicePath));
    }
}

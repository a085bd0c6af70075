using System.Runtime.InteropServices;
using NVorbis;
using RainbowRooms.Engine.Audio;

namespace RainbowRooms.Engine.Sdl.Audio.Internal;

/// <summary>
/// A clip's decoded samples, interleaved 32-bit floats at the file's own rate, kept in AudioClip.BackendHandle and
/// shared by every play of the clip. The array is pinned, so SDL's streams read it in place and a play copies
/// nothing. Only the opening is decoded on the first play, so a tap is heard at once even for the first time; a
/// worker decodes the rest far faster than it plays, and voices queue each part once it is there.
/// </summary>
internal sealed class ClipSamples
{
    // About a quarter of a second: a few milliseconds of work that the worker overtakes long before it is played.
    private const int OpeningFrames = 11025;
    private const int WorkerChunkFrames = 16384;

    private readonly float[] samples;
    private int decodedFrames;

    private ClipSamples(int channels, int rate, int frames)
    {
        Channels = channels;
        Rate = rate;
        Frames = frames;
        samples = GC.AllocateArray<float>(frames * channels, pinned: true);
    }

    private ClipSamples(int channels, int rate, float[] pinnedSamples)
    {
        Channels = channels;
        Rate = rate;
        Frames = pinnedSamples.Length / channels;
        samples = pinnedSamples;
        decodedFrames = Frames;
    }

    /// <summary>What a clip whose file cannot be read becomes: it is not read again on every play.</summary>
    public static ClipSamples Unreadable { get; } = new(1, 1, 0);

    public bool Playable => Frames > 0;
    public int Channels { get; }
    public int Rate { get; }
    public int Frames { get; }
    public int FrameBytes => Channels * sizeof(float);

    /// <summary>
    /// Frames from the start that are decoded and may be queued; a part that failed to decode counts as silence.
    /// </summary>
    public int DecodedFrames => Volatile.Read(ref decodedFrames);

    public IntPtr AddressOf(int frame) => Marshal.UnsafeAddrOfPinnedArrayElement(samples, frame * Channels);

    /// <summary>
    /// Decodes the clip's opening now and hands the rest to a worker; Unreadable (logged) when the file cannot be read.
    /// </summary>
    public static ClipSamples Decode(AudioClip clip, Action<string> log)
    {
        try
        {
            return clip.FilePath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) ? WavSamples.Read(clip.FilePath)
                : DecodeVorbis(clip, log);
        }
        catch (Exception e)
        {
            // NVorbis answers a damaged file with whatever exception its parser hits first.
            log($"sound {clip.Name} cannot be played from {clip.FilePath} ({e.GetType().Name}: {e.Message}); it plays silently");
            return Unreadable;
        }
    }

    /// <summary>Samples already decoded in full, pinned by the caller.</summary>
    public static ClipSamples FromPinned(int channels, int rate, float[] pinnedSamples) => new(channels, rate, pinnedSamples);

    private static ClipSamples DecodeVorbis(AudioClip clip, Action<string> log)
    {
        var reader = new VorbisReader(clip.FilePath);
        ClipSamples decoded;
        try
        {
            if (reader.TotalSamples <= 0 || reader.TotalSamples > int.MaxValue / reader.Channels)
            {
                throw new InvalidDataException($"the file says it holds {reader.TotalSamples} frames");
            }

            decoded = new ClipSamples(reader.Channels, reader.SampleRate, (int)reader.TotalSamples);
            if (!decoded.DecodeFrom(reader, OpeningFrames))
            {
                reader.Dispose();
                return decoded;
            }
        }
        catch
        {
            reader.Dispose();
            throw;
        }
        Task.Run(() => decoded.DecodeRest(reader, clip, log));
        return decoded;
    }

    private void DecodeRest(VorbisReader reader, AudioClip clip, Action<string> log)
    {
        using (reader)
        {
            try
            {
                while (DecodeFrom(reader, WorkerChunkFrames)) { }
            }
            catch (Exception e)
            {
                log($"sound {clip.Name} cannot be decoded past {(float)DecodedFrames / Rate:0.00} s ({e.GetType().Name}: {e.Message}); the rest plays silently");
                Volatile.Write(ref decodedFrames, Frames);
            }
        }
    }

    /// <summary>
    /// Decodes up to the given frames more; false once the whole clip is there. A file that ends before the length
    /// its header promised leaves silence, so the clip still plays for that length.
    /// </summary>
    private bool DecodeFrom(VorbisReader reader, int frames)
    {
        var done = decodedFrames;
        var end = Math.Min(Frames, done + frames);
        while (done < end)
        {
            var read = reader.ReadSamples(samples, done * Channels, (end - done) * Channels);
            if (read <= 0)
            {
                done = Frames;
                break;
            }
            done += read / Channels;
        }
        Volatile.Write(ref decodedFrames, done);
        return done < Frames;
    }
}

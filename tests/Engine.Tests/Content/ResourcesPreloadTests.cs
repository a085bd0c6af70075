/*
 * Runs the preloading of Resources against real files in a temporary folder, and of Preloader on
 * its own. A typical test writes a picture, asks for it ahead, waits until the worker is idle and
 * then loads it. Several tests delete the file between the wait and the load, so the load can
 * succeed only from what was prepared. Resources opened in one test share the folder and the log
 * recorder, so an empty recorder speaks for both runs of a two-start test.
 */
using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Content.Internal;
using RainbowRooms.Engine.Rendering;
using RainbowRooms.Engine.Tests.Diagnostics;
using static RainbowRooms.Engine.Tests.Content.TestPictures;

namespace RainbowRooms.Engine.Tests.Content;

/// <summary>
/// Pictures and sounds prepared ahead on a worker: the frame that shows one only picks it up, a broken one is reported
/// once, the next start prepares what this one opened with, and a picture wanted before it is ready loads on the spot
/// without waiting for the worker.
/// </summary>
public sealed class ResourcesPreloadTests : IDisposable
{
    // Only a hung worker takes this long.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the folder and the recorded
    /// lines start fresh every time.
    /// </summary>
    private readonly TempFolder assets = new();
    private readonly LogRecorder recorder = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Two calls give separate instances over the same folder and log, which is how a test plays
    /// one start after another. The derivation is added before any load because the inverted
    /// picture has no file of its own.
    /// </summary>
    private Resources Open()
    {
        var resources = new Resources(assets.Root, recorder.Log, null);
        resources.AddPictureDerivation(new InvertedPictureDerivation());
        return resources;
    }

    [Theory]
    [InlineData(BlockPath, false)]
    [InlineData(InvertedBlockPath, true)]
    public void APreloadedPicture_IsTheOneShown_WithoutReadingItsFileAgain(string path, bool traceOutlines)
    {
        // Just the plain block is written, also for the inverted row, so that picture has to be
        // derived from it.
        var source = assets.Write(BlockPath + ".svg", Block());
        var resources = Open();

        resources.Preload([path], traceOutlines);
        Assert.True(resources.WaitForPreloads(Patience));
        // Gone from the disk: only the worker's copy can still be shown.
        File.Delete(source);
        var sprite = resources.LoadSprite(path);

        Assert.NotNull(sprite);
        Assert.Equal((40, 20), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(traceOutlines, sprite.HasTracedOutline);
        // A second load must hand back the same instance, not build another sprite.
        Assert.Same(sprite, resources.LoadSprite(path));
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void ABrokenPicture_IsReportedOnceByTheWorker_AndShowsAsNothing()
    {
        // The text stops inside an attribute, so it is not well-formed XML. Other/Missing has no
        // file at all.
        assets.Write("Other/Broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><g><path d=");
        var resources = Open();

        resources.Preload(["Other/Broken", "Other/Missing"], traceOutlines: true);
        Assert.True(resources.WaitForPreloads(Patience));
        // One line for two requests: the broken picture is reported and the missing one is not.
        var line = Assert.Single(recorder.Lines);

        Assert.Null(resources.LoadSprite("Other/Broken"));
        Assert.Null(resources.LoadSprite("Other/Missing"));
        Assert.StartsWith("picture Other/Broken cannot be read from ", line);
        // Counted again after both loads, to show that picking up a failed picture does not repeat
        // the report.
        Assert.Single(recorder.Lines);
    }

    [Fact]
    public void PicturesPreparedAtAnOldRasterScale_AreNotShown()
    {
        assets.Write(BlockPath + ".svg", Block());
        var resources = Open();
        resources.Preload([BlockPath], traceOutlines: false);
        Assert.True(resources.WaitForPreloads(Patience));

        // The copy made at scale 1 is 40 x 20 and is now out of date. The file is still there, so
        // the load can draw it anew at 2 x 40 by 2 x 20.
        resources.RasterScale = 2f;

        Assert.Equal((80, 40), (resources.LoadSprite(BlockPath)!.Texture.Width, resources.LoadSprite(BlockPath)!.Texture.Height));
    }

    [Fact]
    public void TheNextStart_PreparesWhatThisOneLoadedBeforeItsFirstFrame_AtItsScale()
    {
        var picture = assets.Write(BlockPath + ".svg", Block());
        // 2000 frames at 8000 per second last 0.25 s, the length expected of the clip below.
        var sound = assets.Write("Sounds/ChangeRoom.wav", WavFile.Tone(8000, 1, 8, 2000));
        var list = assets.PathOf("cache/opening.txt");
        var first = Open();
        first.RasterScale = 2f;
        // Reading the outline matters: the next start is expected to trace it ahead for this
        // picture.
        _ = first.LoadSprite(InvertedBlockPath)!.Outline;
        first.LoadClip("Sounds/ChangeRoom");
        first.RememberOpening(list);
        // Comes after the list was saved, so its path must not be in the list.
        first.LoadSprite("Other/Later");

        var next = Open();
        next.PreloadOpening(list);
        Assert.True(next.WaitForPreloads(Patience));
        // Gone from the disk: only what the worker prepared can still be had.
        File.Delete(picture);
        File.Delete(sound);

        Assert.Equal(2f, next.RasterScale);
        var inverted = next.LoadSprite(InvertedBlockPath)!;
        Assert.Equal((80, 40), (inverted.Texture.Width, inverted.Texture.Height));
        Assert.True(inverted.HasTracedOutline);
        // The first run never asked for the block by name. It can be had here because the inverted
        // picture is made from it, and it has no outline because none was wanted.
        Assert.False(next.LoadSprite(BlockPath)!.HasTracedOutline);
        Assert.Equal(0.25f, next.LoadClip("Sounds/ChangeRoom")!.Length, 3);
        Assert.DoesNotContain("Other/Later", File.ReadAllText(list));
        Assert.Empty(recorder.Lines);
    }

    /// <summary>
    /// The rows are no file, an empty one, a missing scale line, a negative scale and a scale that
    /// is no number. The last three name a good picture, which must still not be prepared.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("picture Rooms/Test/Color/Block")]
    [InlineData("scale -1\npicture Rooms/Test/Color/Block")]
    [InlineData("scale many\npicture Rooms/Test/Color/Block")]
    public void WithoutAReadableOpeningList_NothingIsPrepared(string? list)
    {
        var picture = assets.Write(BlockPath + ".svg", Block());
        if (list != null)
        {
            assets.Write("cache/opening.txt", list);
        }

        var resources = Open();

        resources.PreloadOpening(assets.PathOf("cache/opening.txt"));
        Assert.True(resources.WaitForPreloads(Patience));
        // With the file gone, a null sprite below proves that the worker had prepared nothing.
        File.Delete(picture);

        Assert.Null(resources.LoadSprite(BlockPath));
        Assert.Equal(1f, resources.RasterScale);
        Assert.Empty(recorder.Lines);
    }

    [Fact]
    public void APictureWantedBeforeItIsReady_IsNotWaitedFor_AndTheWorkersCopyIsDropped()
    {
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        var preloader = new Preloader<Sprite>();

        preloader.Request("Rooms/Kitchen/Boy/Boy2", () =>
        {
            started.Set();
            release.Wait();
            return Sprite.Whole("Boy2", Texture.Filled("Boy2", 1, 1, Color4.White), 100f);
        });
        // Waiting for the job to begin makes sure the take below meets a running job, not one
        // still in the queue.
        Assert.True(started.Wait(Patience), "the worker never started");
        var early = preloader.Take("Rooms/Kitchen/Boy/Boy2");
        release.Set();
        Assert.True(preloader.WaitUntilIdle(Patience));

        Assert.Null(early);
        // The job has finished by now, yet its sprite is not kept: the early take gave up the
        // request.
        Assert.Null(preloader.Take("Rooms/Kitchen/Boy/Boy2"));
    }
}

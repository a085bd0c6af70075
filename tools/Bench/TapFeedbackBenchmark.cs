using System.Diagnostics;
using System.Numerics;
using RainbowRooms.Engine.Core;
using RainbowRooms.Engine.Rendering;

namespace RainbowRooms.Bench;

/// <summary>
/// From the pointer's release on a grey item to the frame whose draw list holds the item's coloured picture, and
/// to the start of its spoken name in the silent audio's history, counted in frames (1: the frame that reads the
/// release); with the CPU time of that first frame.
/// </summary>
static class TapFeedbackBenchmark
{
    private const int GivingUpFrames = 30;

    public static void Run()
    {
        using var game = new GameBench();
        game.Step(120);
        int worstPicture = 0, worstName = 0;
        double worstFrameMs = 0;
        foreach (var item in game.CurrentItems().Where(i => i.Tag == "ColorItem" && ReachedAt(game, i)).Take(5))
        {
            var colour = game.Scene.Resources.LoadSprite($"Rooms/{game.Rooms.GetCurrRoomName()}/Color/{item.Name}")!.Texture;
            var at = game.ScreenOf(item.Transform.Position);
            game.Backend.PressPointer(at);
            game.Step(3);
            int heardBefore = Voices(game);
            game.Backend.ReleasePointer(at);
            int picture = 0, name = 0;
            for (var frame = 1; frame <= GivingUpFrames && (picture == 0 || name == 0); frame++)
            {
                long start = Stopwatch.GetTimestamp();
                game.Step();
                if (frame == 1)
                {
                    worstFrameMs = Math.Max(worstFrameMs, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }

                if (picture == 0 && Draws(game, colour))
                {
                    picture = frame;
                }

                if (name == 0 && Voices(game) > heardBefore)
                {
                    name = frame;
                }
            }
            worstPicture = Math.Max(worstPicture, picture == 0 ? int.MaxValue : picture);
            worstName = Math.Max(worstName, name == 0 ? int.MaxValue : name);
            game.Step(120);
        }
        FigureTable.Add("tap to coloured picture (worst of 5 items)", "same frame (1)", Frames(worstPicture),
            $"1 frame; that frame {FigureTable.Text(worstFrameMs, "F2")} ms", Ratio(worstPicture, 1), worstPicture <= 1);
        FigureTable.Add("tap to spoken name (worst of 5 items)", "by the next frame (2)", Frames(worstName), "2 frames",
            Ratio(worstName, 2), worstName <= 2);
    }

    // The item is the front-most thing a tap at its centre reaches (not hidden behind the character).
    private static bool ReachedAt(GameBench game, SceneObject item)
    {
        var hits = game.Scene.Physics.CastAll(new Vector2(item.Transform.Position.X, item.Transform.Position.Y));
        return hits.Count > 0 && hits[0].SceneObject == item;
    }

    // Sounds other than the select clicks: the spoken names (a numbered item, as "Chair1", speaks its plain name).
    private static int Voices(GameBench game) => game.Backend.SilentAudio!.History.Count(p => !p.ClipName.StartsWith("Select", StringComparison.Ordinal));

    private static bool Draws(GameBench game, Texture texture)
    {
        foreach (ref readonly var command in game.Scene.LastFrame.Commands)
        {
            if (ReferenceEquals(command.Texture, texture))
            {
                return true;
            }
        }

        return false;
    }

    private static string Frames(int frames) => frames == int.MaxValue ? "never" : $"frame {frames}";

    private static string Ratio(int frames, int goal) => frames == int.MaxValue ? "-" : FigureTable.Text(frames / (double)goal, "F2");
}

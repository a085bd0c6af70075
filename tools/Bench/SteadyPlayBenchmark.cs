namespace RainbowRooms.Bench;

/// <summary>
/// What ten seconds of idle play allocate in each room: bytes a frame on the game's thread and collections of the
/// oldest generation, once the start-up's work is over.
/// </summary>
static class SteadyPlayBenchmark
{
    private const int IdleFrames = 600;

    public static void Run()
    {
        using var game = new GameBench();
        game.Step(300);
        long worstBytesPerFrame = 0;
        string worstRoom = "";
        int gen2 = 0;
        foreach (var room in game.RoomNames)
        {
            game.GoToRoom(room);
            game.Step(120);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            int gen2Before = GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Step(IdleFrames);
            long bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / IdleFrames;
            gen2 += GC.CollectionCount(2) - gen2Before;
            if (bytesPerFrame >= worstBytesPerFrame)
            {
                (worstBytesPerFrame, worstRoom) = (bytesPerFrame, room);
            }
        }
        FigureTable.Add($"allocations, 10 s idle play in each room (worst: {worstRoom})", "~0 B a frame, no gen-2",
            $"{worstBytesPerFrame} B a frame, {gen2} gen-2", "0 B a frame", "-", worstBytesPerFrame <= 32 && gen2 == 0);
    }
}

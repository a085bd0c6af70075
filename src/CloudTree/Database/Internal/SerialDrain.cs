namespace RainbowRooms.CloudTree.Database.Internal;

/// <summary>
/// Runs a drain of queued work on whichever thread asks first; asks that arrive while it runs make that thread
/// drain once more. No ask is missed and two drains never overlap, yet no caller ever waits on a lock: under load
/// one thread carries everybody's work through, instead of a convoy of threads handing a lock to each other.
/// </summary>
internal sealed class SerialDrain(Action drain)
{
    private int requests;

    public void Request()
    {
        if (Interlocked.Increment(ref requests) != 1)
        {
            return;
        }

        var handled = 0;
        try
        {
            do
            {
                handled = Volatile.Read(ref requests);
                drain();
            }
            while (Interlocked.Add(ref requests, -handled) != 0);
        }
        catch
        {
            // The next ask must still find the drain free.
            Interlocked.Exchange(ref requests, 0);
            throw;
        }
    }
}

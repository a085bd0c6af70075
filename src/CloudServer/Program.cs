// The cloud database server: reads its settings, opens the data folder and serves until stopped (Ctrl+C or SIGTERM).
// "devices --data DIR list | revoke ID" manages the device credentials of a stopped server instead.
using RainbowRooms.CloudServer;
using RainbowRooms.CloudServer.Internal;

if (args is ["devices", .. var command])
{
    try
    {
        return await DeviceCommand.RunAsync(command, Console.Out);
    }
    catch (Exception error) when (error is ArgumentException or IOException or InvalidDataException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine(error.Message);
        Console.Error.WriteLine(ServerSettings.Usage);
        return 2;
    }
}

ServerSettings settings;
try
{
    settings = ServerSettings.FromArguments(args, Environment.GetEnvironmentVariable);
}
catch (Exception error) when (error is ArgumentException or IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
{
    Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine(ServerSettings.Usage);
    return 2;
}

if (settings.Etcd is not null)
{
    // On etcd a write waits for a round trip, so the thread pool's workers run out of work between one transaction's
    // answers and the next, and each spun before it slept: a third of the server's processor time, which the etcd
    // members beside it need, and no fewer writes a second without it. The journal store's reads gain from that spin,
    // so it keeps it. The pool reads this when it starts its first worker, so it is set before anything runs on it.
    AppContext.SetData("System.Threading.ThreadPool.UnfairSemaphoreSpinLimit", "0");
}

CloudServerHost host;
try
{
    host = await CloudServerHost.StartAsync(settings);
}
catch (Exception error) when (error is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"The server could not start: {error.Message}");
    return 1;
}

await using (host)
{
    // NOTE: tests and scripts read this line to learn the port when started with --port 0.
    Console.WriteLine($"Rainbow Rooms cloud listening on {string.Join(' ', host.Addresses)}");
    await host.WaitForShutdownAsync();
}

return 0;

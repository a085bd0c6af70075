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

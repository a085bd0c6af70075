using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using RainbowRooms.CloudServer.Etcd;
using RainbowRooms.CloudServer.Internal;
using RainbowRooms.CloudTree.Database;
using RainbowRooms.CloudTree.Storage;

namespace RainbowRooms.CloudServer;

/// <summary>
/// A running server: the database opened on its data folder and served over HTTP by Kestrel. Used by the program
/// and by tests and benchmarks that run the real server in their own process.
/// </summary>
public sealed class CloudServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly TreeDatabase database;
    private readonly IDeviceRegistry devices;

    private CloudServerHost(WebApplication app, TreeDatabase database, IDeviceRegistry devices)
    {
        this.app = app;
        this.database = database;
        this.devices = devices;
    }

    /// <summary>
    /// The addresses actually listened on (a port 0 in the settings is replaced by the port the system chose).
    /// </summary>
    public IReadOnlyList<Uri> Addresses => app.Urls.Select(url => new Uri(url)).ToList();

    public static async Task<CloudServerHost> StartAsync(ServerSettings settings)
    {
        TreeDatabase? database = null;
        var app = Build(settings);
        IAsyncDisposable? store = null;
        IDeviceRegistry? devices = null;
        try
        {
            var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RainbowRooms.CloudServer");
            if (settings.Etcd is { } etcd)
            {
                var shared = new EtcdTreeStore(etcd, logger);
                store = shared;
                devices = new EtcdDeviceRegistry(shared, logger);
                database = await TreeDatabase.OpenSharedAsync(shared, settings.Rules);
            }
            else
            {
                var journal = JournalTreeStore.Open(settings.DataFolder, settings.Journal);
                store = journal;
                devices = DeviceRegistry.Open(settings.DataFolder);
                database = await TreeDatabase.OpenAsync(journal, settings.Rules);
                if (journal.DroppedTailBytes > 0)
                {
                    logger.LogWarning("Dropped a torn last journal record ({Bytes} bytes) left by a crash", journal.DroppedTailBytes);
                }
            }

            var handler = new RequestHandler(database, devices, settings, logger, app.Lifetime.ApplicationStopping);
            app.Run(handler.HandleAsync);
            await app.StartAsync();
            return new CloudServerHost(app, database, devices);
        }
        catch
        {
            await app.DisposeAsync();
            devices?.Dispose();
            await (database?.DisposeAsync() ?? store?.DisposeAsync() ?? ValueTask.CompletedTask);
            throw;
        }
    }

    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    private static WebApplication Build(ServerSettings settings)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        });

        // ASP.NET Core's own request lines carry the query string, where a client may have put its secret.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        // With its logger on, hosting starts a diagnostic activity and a log scope for every request, which costs
        // more than answering a small read; its only lines are the request lines left out above.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.None);
        builder.WebHost.UseUrls([.. settings.Urls]);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = null;
            kestrel.Limits.RequestHeadersTimeout = settings.RequestHeadersTimeout;
            kestrel.Limits.MinRequestBodyDataRate = new MinDataRate(settings.MinBodyBytesPerSecond, settings.BodyGracePeriod);
        });
        return builder.Build();
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        await database.DisposeAsync();
        devices.Dispose();
    }
}

// The ceiling for the cloud server's answers: Kestrel alone in this process, answering every GET with one fixed
// player record from memory and every other request with its own body, with no tree, storage or credential.
// Measured by the same wrk runs as the cloud server, it shows what the server adds to the HTTP stack under it.
using System.Buffers;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace RainbowRooms.Bench.Cloud;

public sealed class BareEndpoint : IAsyncDisposable
{
    private readonly WebApplication app;

    private BareEndpoint(WebApplication app, Uri url)
    {
        this.app = app;
        Url = url;
    }

    public Uri Url { get; }

    public static async Task<BareEndpoint> StartAsync()
    {
        var record = System.Text.Encoding.UTF8.GetBytes(PlayerRecords.Json(0, withId: false));
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(IPAddress.Loopback, 0);
        });
        var app = builder.Build();
        app.Run(async context =>
        {
            var answer = record;
            if (!HttpMethods.IsGet(context.Request.Method))
            {
                var body = await context.Request.BodyReader.ReadAsync();
                while (!body.IsCompleted)
                {
                    context.Request.BodyReader.AdvanceTo(body.Buffer.Start, body.Buffer.End);
                    body = await context.Request.BodyReader.ReadAsync();
                }

                answer = body.Buffer.ToArray();
                context.Request.BodyReader.AdvanceTo(body.Buffer.End);
            }

            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.ContentLength = answer.Length;
            await context.Response.Body.WriteAsync(answer);
        });
        await app.StartAsync();
        return new BareEndpoint(app, new Uri(app.Urls.First()));
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

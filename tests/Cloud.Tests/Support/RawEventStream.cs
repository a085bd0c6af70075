using System.Net.Http.Headers;
using System.Text.Json;

namespace RainbowRooms.Cloud.Tests.Support;

/// <summary>
/// The raw events of one stream of the server, read line by line as any client of the protocol would.
/// </summary>
public sealed class RawEventStream(HttpResponseMessage response, StreamReader reader) : IDisposable
{
    /// <summary>Opens a watch of the place with the credential; a refusal gives its status and no stream.</summary>
    public static async Task<(int Status, RawEventStream? Stream)> OpenAsync(RunningServer server, string url, string credential)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Url, url + "?auth=" + Uri.EscapeDataString(credential)));
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/event-stream"));
        var response = await server.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        if (!response.IsSuccessStatusCode)
        {
            response.Dispose();
            return ((int)response.StatusCode, null);
        }

        Assert.Equal("text/event-stream", response.Content.Headers.ContentType?.MediaType);
        return (200, new RawEventStream(response, new StreamReader(await response.Content.ReadAsStreamAsync())));
    }

    public async Task<(string Name, string Data)> NextAsync()
    {
        var eventLine = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        var dataLine = await reader.ReadLineAsync();
        Assert.Equal("", await reader.ReadLineAsync());
        Assert.StartsWith("event: ", eventLine);
        Assert.StartsWith("data: ", dataLine);
        var data = dataLine!["data: ".Length..];
        using var _ = JsonDocument.Parse(data);
        return (eventLine!["event: ".Length..], data);
    }

    /// <summary>The next event that is not a keep-alive.</summary>
    public async Task<(string Name, string Data)> NextChangeAsync()
    {
        while (true)
        {
            var next = await NextAsync();
            if (next.Name != "keep-alive")
            {
                return next;
            }
        }
    }

    /// <summary>
    /// True once the server has closed the stream (after any events still on their way, which are skipped).
    /// </summary>
    public async Task<bool> EndsAsync()
    {
        while (await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)) is not null)
        {
        }

        return true;
    }

    public void Dispose()
    {
        reader.Dispose();
        response.Dispose();
    }
}

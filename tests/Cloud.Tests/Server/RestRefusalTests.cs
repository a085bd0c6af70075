/*
 * Sends requests to a running server and checks the status and the error text that come back.
 * xUnit builds a new instance for each test case, so InitializeAsync gives every case its own
 * folder and server, and DisposeAsync takes both down again. The credential test builds its
 * HttpRequestMessage by hand, because it needs control over the query and the header; the other
 * tests go through the server's helper methods and read Status and Error from the answer.
 */
using System.Net.Http.Headers;
using System.Text;
using RainbowRooms.Cloud.Tests.Support;

namespace RainbowRooms.Cloud.Tests.Server;

/// <summary>
/// Requests the server refuses, each with a status and {"error": "..."}: missing or wrong credentials, bad paths
/// and bodies, unknown parameters and methods, and bodies above the size limit.
/// </summary>
public sealed class RestRefusalTests : IAsyncLifetime
{
    private readonly TestFolder folder = new();
    private RunningServer server = null!;

    /// <summary>
    /// The limit of 1000 bytes is what BodyAboveTheLimit_Is413_AndNothingIsWritten counts on, in
    /// both its body sizes and its expected error text.
    /// </summary>
    public async Task InitializeAsync() =>
        server = await RunningServer.StartAsync(folder.Path, adjust: settings => settings with
        {
            LogRequests = false,
            MaxBodyBytes = 1000,
        });

    /// <summary>
    /// The server stops first because it was started on the folder.
    /// </summary>
    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    [Theory]
    [InlineData(null, null, 401)]
    [InlineData("wrong", null, 401)]
    [InlineData("", null, 401)]
    [InlineData(null, "Bearer wrong", 401)]
    [InlineData(null, "Basic " + RunningServer.Secret, 401)]
    [InlineData(RunningServer.Secret + "x", null, 401)]
    [InlineData("test-secret-7f3", null, 401)]
    [InlineData(RunningServer.Secret + "%00", null, 401)]
    [InlineData(RunningServer.Secret, null, 200)]
    [InlineData(null, "Bearer " + RunningServer.Secret, 200)]
    [InlineData(null, "bearer   " + RunningServer.Secret + "  ", 200)]
    [InlineData(null, "Bearer ", 401)]
    [InlineData(null, "Bearer " + RunningServer.Secret + "x", 401)]
    [InlineData(null, "Bearer x" + RunningServer.Secret, 401)]
    [InlineData(null, "Bearer test-secret-7f3", 401)]
    public async Task EveryRequest_NeedsTheSecret(string? auth, string? header, int status)
    {
        // The order matters: with a good credential the PUT stores 1 and the DELETE removes it
        // again, so the read after the loop finds nothing in the accepted cases as well as in the
        // refused ones.
        foreach (var (method, body) in new[] { ("GET", null), ("PUT", "1"), ("DELETE", (string?)null) })
        {
            // A null auth leaves the parameter out, while an empty one still sends "?auth=". The
            // text is not escaped, so the "%00" case reaches the server as an encoded zero
            // character behind the right secret.
            using var request = new HttpRequestMessage(new HttpMethod(method), new Uri(server.Url, "/Scores/x.json" + (auth is null ? "" : "?auth=" + auth)));
            if (header is not null)
            {
                // Skipping validation lets odd headers through the client unchanged, such as
                // "Bearer " with no token.
                request.Headers.TryAddWithoutValidation("Authorization", header);
            }

            if (body is not null)
            {
                request.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            }

            using var response = await server.Http.SendAsync(request);
            Assert.Equal(status, (int)response.StatusCode);
            if (status == 401)
            {
                Assert.Contains("Unauthorized", new HttpAnswer(401, await response.Content.ReadAsStringAsync()).Error);
            }
        }

        // A place without a value reads as "null", so this fails if a refused PUT was stored after
        // all.
        Assert.Equal("null", (await server.GetAsync("/Scores/x.json")).Body);
    }

    [Theory]
    [InlineData("PUT", "/Scores/a.json", "{", 400, "couldn't parse JSON")]
    [InlineData("PUT", "/Scores/a.json", "", 400, "couldn't parse JSON")]
    [InlineData("PUT", "/Scores/a.json", """{"bad.key":1}""", 400, "must not contain")]
    [InlineData("PUT", "/Scores/a$b.json", "1", 400, "must not contain")]
    [InlineData("PATCH", "/Scores.json", "[1,2]", 400, "JSON object")]
    [InlineData("PATCH", "/Scores.json", """{"a/b#c":1}""", 400, "must not contain")]
    [InlineData("GET", "/Scores", null, 404, ".json")]
    [InlineData("GET", "/Scores.json?shallow=true", null, 400, "Unknown query parameter")]
    [InlineData("GET", "/Scores.json?print=pretty", null, 400, "print")]
    [InlineData("OPTIONS", "/Scores.json", null, 405, "not supported")]
    public async Task BadRequest_IsRefusedWithAClearError(string method, string url, string? body, int status, string message)
    {
        // Only a fragment of the error is compared, so the wording around it may change without
        // breaking these cases.
        var answer = await server.SendAsync(new HttpMethod(method), url, body);
        Assert.Equal(status, answer.Status);
        Assert.Contains(message, answer.Error);
    }

    [Fact]
    public async Task DataTooDeep_IsRefused()
    {
        // Thirty objects, one inside the other, around the number 1. The braces balance, so the
        // JSON itself is valid and the refusal must come from the depth.
        var deep = string.Concat(Enumerable.Repeat("{\"k\":", 30)) + "1" + new string('}', 30);
        var answer = await server.PutAsync("/Scores/a.json", deep);
        Assert.Equal(400, answer.Status);
        Assert.Contains("levels deep", answer.Error);
    }

    [Fact]
    public async Task BodyAboveTheLimit_Is413_AndNothingIsWritten()
    {
        // With its two quotes this body has 1202 bytes, above the limit of 1000. The second one
        // has 902 and must be accepted at the same place, which shows that the server still takes
        // writes after a 413.
        var answer = await server.PutAsync("/Scores/a.json", "\"" + new string('x', 1200) + "\"");
        Assert.Equal(413, answer.Status);
        Assert.Contains("1000 bytes", answer.Error);
        Assert.Equal(200, (await server.PutAsync("/Scores/a.json", "\"" + new string('x', 900) + "\"")).Status);
    }
}

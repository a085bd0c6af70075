using System.Net.Http.Headers;
using System.Text;
using RainbowRooms.Cloud.Tests.Support;
using RainbowRooms.Game.Cloud;
using SkiaSharp;

namespace RainbowRooms.Desktop.Tests;

/// <summary>
/// The real program in a window, pointed with --cloud alone at the real cloud server running as a process of its
/// own: it registers itself, and the stars the server holds for this computer show in the star bar.
/// </summary>
public sealed class CloudStarBarTests : IDisposable
{
    private const string Secret = "window-test-secret-5d1e";

    // The counter's slot in the star bar of a 1280 x 720 window (the 1024 x 576 layout at 1.25), inside its frame.
    private static readonly SKRectI Counter = new(1060, 36, 1179, 77);

    private readonly VirtualDisplay display = new();
    private readonly DesktopProgram program = new();
    private readonly DirectoryInfo serverFolder = Directory.CreateTempSubdirectory("rr-cloud-window-");

    [SkippableFact]
    public async Task StarsTheServerHoldsForThisComputer_ShowInTheStarBar()
    {
        display.Require();
        var secretFile = Path.Combine(serverFolder.FullName, "secret");
        await File.WriteAllTextAsync(secretFile, Secret + "\n");
        var offline = Path.Combine(program.DataFolder, "offline.png");
        var online = Path.Combine(program.DataFolder, "online.png");
        var (offlineExit, offlineOutput) = program.Run(display.Name!, TimeSpan.FromSeconds(60), "--no-intro", "--size", "1280x720", "--screenshot", offline, "--frames", "60");
        Assert.True(offlineExit == 0, offlineOutput);

        using var server = await ServerProcess.StartListeningAsync(Path.Combine(serverFolder.FullName, "data"), secretFile);
        var key = await PutRecordAsync(server.Url, stars: 128);
        var (exit, output) = program.Run(display.Name!, TimeSpan.FromSeconds(60), "--no-intro", "--size", "1280x720",
            "--cloud", server.Url.AbsoluteUri, "--screenshot", online, "--frames", "180");

        Assert.True(exit == 0, output);
        Assert.Contains("cloud: this device is registered", output);
        Assert.Contains($"cloud: player record {key}", output);
        Assert.DoesNotContain(Secret, output);
        var credential = Path.Combine(program.DataFolder, DeviceCredentialStore.FileName);
        Assert.DoesNotContain(Secret, await File.ReadAllTextAsync(credential));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(credential));
        }
        // "0" offline, "128" once the record is found: the ink of three digits is far wider than that of one.
        var (zero, found) = (InkWidth(offline), InkWidth(online));
        Assert.True(zero > 0 && found > zero * 2, $"counter ink {zero} px offline, {found} px with 128 stars");
    }

    /// <summary>
    /// A record for this computer, found by the identifier the game itself derives from the desktop's sources.
    /// </summary>
    private async Task<string> PutRecordAsync(Uri server, int stars)
    {
        var deviceId = ThisComputer.DeviceId(program.DataFolder);
        const string key = "-WindowTest000000000";
        var record = UserJson.Write(new User(key, deviceId, 6) { Stars = stars });
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Put, new Uri(server, $"Users/{key}.json"))
        {
            Content = new StringContent(record, Encoding.UTF8, "application/json"),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Secret);
        using var answer = await http.SendAsync(request);
        Assert.True(answer.IsSuccessStatusCode, await answer.Content.ReadAsStringAsync());
        return key;
    }

    /// <summary>How many pixel columns of the counter's slot hold dark ink.</summary>
    private static int InkWidth(string screenshot)
    {
        using var bitmap = SKBitmap.Decode(screenshot);
        var columns = 0;
        for (var x = Counter.Left; x < Counter.Right; x++)
        {
            for (var y = Counter.Top; y < Counter.Bottom; y++)
            {
                var c = bitmap.GetPixel(x, y);
                if (c.Red + c.Green + c.Blue >= 300)
                {
                    continue;
                }

                columns++;
                break;
            }
        }
        return columns;
    }

    public void Dispose()
    {
        program.Dispose();
        display.Dispose();
        serverFolder.Delete(true);
    }
}

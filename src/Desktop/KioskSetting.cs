using System.Text.Json;
using RainbowRooms.Engine.Diagnostics;

namespace RainbowRooms.Desktop;

/// <summary>
/// Kiosk mode turned on in the data folder, so a grown-up can set up a school's or a family's computer once for a
/// user, however the game is started there (the menu, a double click): a file kiosk.json holding
/// { "kiosk": true }. A file that says anything else is logged and ignored, and the game starts as usual.
/// </summary>
public static class KioskSetting
{
    public const string FileName = "kiosk.json";

    // A setting of one line; anything much longer is not one, and is not read into memory.
    private const long LongestFile = 4096;

    private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Whether the data folder turns kiosk mode on; false without the file.</summary>
    public static bool IsOn(string dataFolder, Log log)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                return false;
            }

            if (file.Length > LongestFile)
            {
                log.Line($"{path} is {file.Length} bytes long, not a setting: kiosk mode stays off");
                return false;
            }
            using var document = JsonDocument.Parse(File.ReadAllText(path), Lenient);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("kiosk", out var kiosk) && kiosk.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return kiosk.GetBoolean();
            }

            log.Line($"{path} holds no {{ \"kiosk\": true }} or {{ \"kiosk\": false }}: kiosk mode stays off");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Line($"{path} could not be read ({e.Message}): kiosk mode stays off");
        }
        return false;
    }
}

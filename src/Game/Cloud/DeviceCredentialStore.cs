using System.Text.Json;
using RainbowRooms.CloudClient;

namespace RainbowRooms.Game.Cloud;

/// <summary>
/// This install's credential for its cloud server: asked for once, on the first contact, and kept in the data folder
/// in a file only the player's account may read (on Unix 600), together with the server and the device identifier
/// it was issued for, so that pointing the game at another server, or a new identifier, registers anew.
/// </summary>
public sealed class DeviceCredentialStore(string file, string serverUrl, Action<string> log)
{
    public const string FileName = "cloud-credential.json";

    private volatile string? inUse;

    /// <summary>
    /// Puts this install's credential to use, registering first when none is kept for this server and device; false,
    /// logged, when no credential could be had (the game then plays on local progress).
    /// </summary>
    public async Task<bool> EnsureAsync(CloudDatabase database, string deviceId)
    {
        if (inUse != null)
        {
            return true;
        }

        if (Read(deviceId) is { } kept)
        {
            database.UseCredential(kept);
            inUse = kept;
            return true;
        }

        string token;
        try
        {
            token = await database.RegisterDeviceAsync(deviceId).ConfigureAwait(false);
        }
        catch (DatabaseException refused)
        {
            log($"cloud: registering this device failed ({refused.Message})");
            return false;
        }

        database.UseCredential(token);
        inUse = token;
        try
        {
            Save(deviceId, token);
            log("cloud: this device is registered");
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // The credential serves this run; the next start registers again.
            log($"cloud: the device's credential could not be kept ({error.Message})");
        }

        return true;
    }

    /// <summary>Drops the kept credential (the server refused it), so the next EnsureAsync registers again.</summary>
    public void Forget()
    {
        inUse = null;
        try
        {
            File.Delete(file);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            log($"cloud: the refused credential could not be removed ({error.Message})");
        }
    }

    private string? Read(string deviceId)
    {
        if (!File.Exists(file))
        {
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && Text(root, "Server") == serverUrl && Text(root, "DeviceId") == deviceId && Text(root, "Token") is { Length: > 0 } token
                    ? token
                    : null;
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            log($"cloud: the kept credential cannot be read ({error.Message}); registering again");
            return null;
        }
    }

    private static string? Text(JsonElement record, string name) =>
        record.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>Written beside the file with owner-only rights from its creation, then renamed over it.</summary>
    private void Save(string deviceId, string token)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        var temporary = file + ".new";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var stream = new FileStream(temporary, options))
        {
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            JsonSerializer.Serialize(stream, new Dictionary<string, string> { ["Server"] = serverUrl, ["DeviceId"] = deviceId, ["Token"] = token });
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, file, overwrite: true);
    }
}

/*
 * Holds device credentials in memory under two keys, the token's hash for checking a request and
 * the id for management, backed by an append-only file. Open replays that file line by line to
 * rebuild both dictionaries before anyone gets the registry. After that, issuing and revoking run
 * one at a time under writeGate, writing the line first and changing memory second, while lookups
 * and listings take no lock. The methods returning tasks do their work synchronously, disk flush
 * included, and hand back completed results.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace RainbowRooms.CloudServer.Internal;

/// <summary>
/// The device credentials the server has issued, kept in "devices.journal" in the data folder: one JSON line per
/// issue or revocation, each flushed to disk before it is answered, so credentials survive restarts and a kill. A
/// last line torn by a kill is dropped when the file is read.
/// </summary>
internal sealed class DeviceRegistry : IDeviceRegistry
{
    public const string FileName = "devices.journal";

    /// <summary>
    /// Both dictionaries hold the same objects, so they change together, through Add and Remove.
    /// </summary>
    private readonly ConcurrentDictionary<string, DeviceCredential> byHash = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, DeviceCredential> byId = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps lines from mixing in the file and their order the same as the order of changes in
    /// memory.
    /// </summary>
    private readonly Lock writeGate = new();
    private readonly FileStream file;

    private DeviceRegistry(FileStream file)
    {
        this.file = file;
    }

    public int Count => byId.Count;

    /// <summary>
    /// Reads the folder's credentials; the folder must already be this process's (the journal store's lock).
    /// </summary>
    public static DeviceRegistry Open(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            // Applies only when the file is created; an existing file keeps its mode. Setting it
            // on Windows throws, hence the check.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        var registry = new DeviceRegistry(new FileStream(path, options));
        try
        {
            registry.Load();
            return registry;
        }
        catch
        {
            // The file is opened unshared, so a handle left open after a failed load would block
            // the next attempt.
            registry.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Gives null for a token that was never issued or whose credential has been revoked.
    /// </summary>
    public ValueTask<DeviceCredential?> FindAsync(string token) => ValueTask.FromResult(byHash.GetValueOrDefault(DeviceCredential.HashOf(token)));

    public Task<(DeviceCredential Credential, string Token)> IssueAsync(string deviceId) => Task.FromResult(Issue(deviceId));

    public Task<bool> RevokeAsync(string id) => Task.FromResult(Revoke(id));

    private (DeviceCredential Credential, string Token) Issue(string deviceId)
    {
        var (credential, token) = DeviceCredential.New(deviceId);
        lock (writeGate)
        {
            // Written before Add: if the write throws, no credential appears in memory and no
            // token is returned.
            Append(writer =>
            {
                writer.WriteStartObject("issue");
                writer.WriteString("id", credential.Id);
                writer.WriteString("device", credential.DeviceId);
                writer.WriteString("issued", credential.Issued);
                writer.WriteString("hash", credential.TokenHash);
                writer.WriteEndObject();
            });
            Add(credential);
        }

        return (credential, token);
    }

    public bool Revoke(string id)
    {
        lock (writeGate)
        {
            // Checked under the lock, so of two calls revoking the same id only one writes a line
            // and returns true.
            if (!byId.TryGetValue(id, out var credential))
            {
                return false;
            }

            Append(writer => writer.WriteString("revoke", id));
            Remove(credential);
            return true;
        }
    }

    /// <summary>
    /// Values is a snapshot, so changes made meanwhile do not disturb the sorting.
    /// </summary>
    public IReadOnlyList<DeviceCredential> List() => OldestFirst(byId.Values);

    /// <summary>The credentials, oldest first (the listing's order wherever they are kept).</summary>
    public static IReadOnlyList<DeviceCredential> OldestFirst(IEnumerable<DeviceCredential> credentials) =>
        [.. credentials.OrderBy(credential => credential.Issued).ThenBy(credential => credential.Id, StringComparer.Ordinal)];

    public void Dispose() => file.Dispose();

    private void Add(DeviceCredential credential)
    {
        byId[credential.Id] = credential;
        byHash[credential.TokenHash] = credential;
    }

    private void Remove(DeviceCredential credential)
    {
        byId.TryRemove(credential.Id, out _);
        byHash.TryRemove(credential.TokenHash, out _);
        // Comes after the removals, so a device cut off by this no longer finds its credential
        // when it returns. Callbacks registered on the token run inside this call, under writeGate
        // when it comes from Revoke.
        credential.Revoke();
    }

    private void Append(Action<Utf8JsonWriter> write)
    {
        using var line = new MemoryStream();
        // Unindented JSON escapes line breaks inside strings, so an entry stays on one line, such
        // as {"revoke":"0a1b"}. The writer buffers, and its disposal puts the text into the stream
        // before the newline is added.
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }

        line.WriteByte((byte)'\n');
        file.Seek(0, SeekOrigin.End);
        // GetBuffer returns the whole backing array, which can be longer than what was written, so
        // the length is given.
        file.Write(line.GetBuffer(), 0, (int)line.Length);
        file.Flush(flushToDisk: true);
    }

    private void Load()
    {
        var data = new byte[file.Length];
        file.ReadExactly(data);
        // Keeps everything up to the last newline: of the five bytes "A\nB\nC", the first four.
        // Without a newline, LastIndexOf gives -1 and nothing is kept.
        var whole = data.AsSpan(0, data.AsSpan().LastIndexOf((byte)'\n') + 1);
        foreach (var range in whole.Split((byte)'\n'))
        {
            var line = whole[range];
            // The split yields an empty piece after the final newline.
            if (line.Length > 0)
            {
                Replay(line);
            }
        }

        // Cutting the remainder off also lets the next Append start on a line of its own.
        if (whole.Length < data.Length)
        {
            // A kill in the middle of an issue: that credential was never answered, so its line is dropped.
            file.SetLength(whole.Length);
            file.Flush(flushToDisk: true);
        }
    }

    private void Replay(ReadOnlySpan<byte> line)
    {
        try
        {
            using var document = JsonDocument.Parse(line.ToArray());
            var root = document.RootElement;
            // A line holds either "issue" or "revoke"; a revocation of an id not present is passed
            // over.
            if (root.TryGetProperty("issue", out var issue))
            {
                Add(new DeviceCredential(issue.GetProperty("id").GetString()!, issue.GetProperty("device").GetString()!,
                    issue.GetProperty("issued").GetDateTimeOffset(), issue.GetProperty("hash").GetString()!));
            }
            else if (byId.TryGetValue(root.GetProperty("revoke").GetString()!, out var revoked))
            {
                Remove(revoked);
            }
        }
        catch (Exception error) when (error is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A complete but unreadable line stops the opening instead of being skipped, since a
            // skipped revocation would bring its credential back.
            throw new InvalidDataException($"The device credentials file {FileName} is damaged: {error.Message}");
        }
    }
}

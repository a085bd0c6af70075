using System.Text;

namespace RainbowRooms.CloudClient.Internal;

/// <summary>
/// Reads an event stream line by line: "event:" and "data:" fields, each event ended by an empty line.
/// </summary>
internal sealed class ServerSentEventReader(Stream stream)
{
    private readonly StreamReader reader = new(stream, Encoding.UTF8);

    /// <summary>The next event, or null when the server closed the stream.</summary>
    public async Task<(string Name, string Data)?> ReadAsync(CancellationToken cancel)
    {
        var name = "message";
        var data = new StringBuilder();
        var seenField = false;
        while (await reader.ReadLineAsync(cancel) is { } line)
        {
            if (line.Length == 0)
            {
                if (seenField)
                {
                    return (name, data.ToString());
                }

                continue;
            }

            if (line.StartsWith(':'))
            {
                continue;
            }

            var colon = line.IndexOf(':');
            var field = colon < 0 ? line : line[..colon];
            var value = colon < 0 ? "" : line[(colon + 1)..].TrimStart(' ');
            seenField = true;
            if (field == "event")
            {
                name = value;
            }
            else if (field == "data")
            {
                data.Append(data.Length > 0 ? "\n" : "").Append(value);
            }
        }

        return null;
    }
}

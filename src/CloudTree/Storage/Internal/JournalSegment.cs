using System.Text.Json;
using RainbowRooms.CloudTree.Nodes;

namespace RainbowRooms.CloudTree.Storage.Internal;

/// <summary>
/// Reads the writes of one journal segment back onto a tree. A record whose frame is whole but whose payload is not a
/// write means the file was damaged or written by something else: that stops the load with InvalidDataException
/// rather than guessing.
/// </summary>
internal static class JournalSegment
{
    public static TreeNode? Replay(byte[] data, TreeNode? root, out int wholeBytes)
    {
        foreach (var range in JournalRecord.ReadAll(data, out wholeBytes))
        {
            try
            {
                using var document = JsonDocument.Parse(data.AsMemory(range));
                root = TreeWrite.FromJson(document.RootElement).ApplyTo(root);
            }
            catch (Exception error) when (error is JsonException or TreeException or KeyNotFoundException or InvalidOperationException)
            {
                throw new InvalidDataException($"A journal record at byte {range.Start.Value - JournalRecord.HeaderBytes} is not a write: {error.Message}");
            }
        }

        return root;
    }
}

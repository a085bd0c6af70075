namespace RainbowRooms.CloudTree.Protocol;

/// <summary>
/// Reads the shared secret of the server and its clients from a file of its own, ignoring the line break that
/// editors add, so the secret never has to appear on a command line.
/// </summary>
public static class SecretFile
{
    public static string Read(string file)
    {
        var secret = File.ReadAllText(file).Trim();
        return secret.Length > 0 ? secret : throw new InvalidDataException($"The secret file {file} is empty.");
    }
}

namespace RainbowRooms.Desktop.Tests;

/// <summary>Where a program the window and sound checks need lives, looked up along PATH as a shell would.</summary>
public static class SearchPath
{
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);
}

namespace RainbowRooms.Package;

/// <summary>
/// One platform a release is built for: its .NET runtime identifier and the name its program file has there.
/// </summary>
sealed record Target(string RuntimeIdentifier, string ProgramFile)
{
    public static readonly Target Linux = new("linux-x64", "RainbowRooms");
    public static readonly Target Windows = new("win-x64", "RainbowRooms.exe");
    public static readonly Target MacOS = new("osx-arm64", "RainbowRooms");

    public static readonly IReadOnlyList<Target> All = [Linux, Windows, MacOS];

    /// <summary>
    /// The program file the build makes, named after the desktop project, before it is renamed to ProgramFile.
    /// </summary>
    public string BuiltProgramFile => ProgramFile.EndsWith(".exe", StringComparison.Ordinal) ? "RainbowRooms.Desktop.exe" : "RainbowRooms.Desktop";
}

namespace RainbowRooms.Package;

/// <summary>
/// Publishes the desktop program for one platform, self-contained with ReadyToRun code, into a folder that then holds
/// everything the game needs there: the runtime, the program under its own name, the native libraries that the
/// project's packages bring for that platform, and the assets beside the program (where the game looks for them).
/// </summary>
sealed class GameBuild(string root, string iconFile)
{
    private string DesktopProject => Path.Combine(root, "src", "Desktop", "Desktop.csproj");

    /// <summary>The version the desktop project declares, which every package carries.</summary>
    public string Version() =>
        Command.Run(root, "dotnet", "msbuild", DesktopProject, "-nologo", "-getProperty:Version").Trim();

    public void Publish(Target target, string folder)
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }

        Command.Run(root, "dotnet", "publish", DesktopProject, "-c", "Release", "-r", target.RuntimeIdentifier,
            "--self-contained", "-p:PublishReadyToRun=true", $"-p:GameIconFile={iconFile}", "-o", folder, "-v", "q", "-nologo");
        File.Move(Path.Combine(folder, target.BuiltProgramFile), Path.Combine(folder, target.ProgramFile));
        // Debug symbols stay with the build; a player's copy does not need them.
        foreach (var symbols in Directory.GetFiles(folder, "*.pdb"))
        {
            File.Delete(symbols);
        }

        CopyFolder(Path.Combine(root, "assets"), Path.Combine(folder, "assets"));
        FileModes.Normalise(folder);
    }

    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        }

        foreach (var folder in Directory.GetDirectories(from))
        {
            CopyFolder(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}

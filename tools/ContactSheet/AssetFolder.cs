namespace RainbowRooms.ContactSheet;

/// <summary>Finds the repository's assets folder, so the tool runs from anywhere inside the repository.</summary>
public static class AssetFolder
{
    public static string? Find()
    {
        return FindAbove(Directory.GetCurrentDirectory()) ?? FindAbove(AppContext.BaseDirectory);
    }

    private static string? FindAbove(string start)
    {
        for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
        {
            var assets = Path.Combine(folder.FullName, "assets");
            if (Directory.Exists(Path.Combine(assets, "Rooms")) || Directory.Exists(Path.Combine(assets, "Other")))
                return assets;
        }
        return null;
    }
}

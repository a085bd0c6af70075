using RainbowRooms.Engine.Content;
using RainbowRooms.Engine.Diagnostics;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;

namespace RainbowRooms.Content.Tests;

/// <summary>
/// The game's assets folder and one loader over it, set up as the game sets it up (grey pictures derived from the
/// colour ones), shared by every content test so each picture is rasterised once.
/// </summary>
public static class GameAssets
{
    public static readonly string Root = AssetsFolder.Find();

    /// <summary>The repository folder that holds assets/ and tools/.</summary>
    public static readonly string Repository = Path.GetDirectoryName(Root)!;

    private static readonly Lazy<Resources> SharedLoader = new(() => NewLoader(Root));

    /// <summary>Rasterised at 100 pixels per world unit, so a picture's pixels are its SVG units.</summary>
    public static Resources Loader => SharedLoader.Value;

    public static Resources NewLoader(string assetsRoot)
    {
        var resources = new Resources(assetsRoot, Log.Silent(), null);
        resources.AddPictureDerivation(new GreyPictureDerivation());
        return resources;
    }
}

namespace RainbowRooms.Package;

/// <summary>
/// A Windows icon file holding PNG pictures (Windows Vista and later read PNG entries at every size), which the
/// build puts into RainbowRooms.exe.
/// </summary>
static class IcoFile
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256];

    public static void Write(string file, IconPictures icon)
    {
        var pictures = Sizes.Select(size => (Size: size, Png: icon.Png(size))).ToList();
        using var output = new BinaryWriter(File.Create(file));
        output.Write((ushort)0);           // reserved
        output.Write((ushort)1);           // an icon, not a cursor
        output.Write((ushort)pictures.Count);
        var offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            // A side of 256 is written as 0.
            output.Write((byte)(size % 256));
            output.Write((byte)(size % 256));
            output.Write((byte)0);         // no palette
            output.Write((byte)0);         // reserved
            output.Write((ushort)1);       // colour planes
            output.Write((ushort)32);      // bits a pixel
            output.Write(png.Length);
            output.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures)
        {
            output.Write(png);
        }
    }
}

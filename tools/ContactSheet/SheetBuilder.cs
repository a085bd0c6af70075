using System.Numerics;
using RainbowRooms.Game.Rooms;
using RainbowRooms.Game.Setup;
using SkiaSharp;

namespace RainbowRooms.ContactSheet;

/// <summary>Lays out the whole sheet: a row per room (grey and coloured), the character's views per gender, then
/// every interface picture at its reference size.</summary>
public sealed class SheetBuilder(string assets, PictureLibrary pictures)
{
    private const float PanelWidth = 640, PanelHeight = 360;
    private const float DarkScreenAlpha = 0.7f;
    private static readonly string[] Genders = ["Boy", "Girl"];
    private static readonly List<string> CatalogueOrder = ["Kitchen", "Garden", "Farm", "Savannah", "Exterior", "Beach"];
    private static readonly SKColor SheetColour = new(0xE6, 0xE2, 0xDA);
    private static readonly SKColor EmptyPanel = new(0xC8, 0xC4, 0xBC);

    /// <summary>Where the body parts' holder sits (world y) for each gender while the X-ray view is open.</summary>
    private static readonly Dictionary<string, float> PartsHolderY = new() { ["Boy"] = 0.27f, ["Girl"] = 0.13f };

    /// <summary>The X-ray camera's centre (world y) for each gender; its orthographic size and the face zoom's camera
    /// are the same for both.</summary>
    private static readonly Dictionary<string, float> XRayCameraY = new() { ["Boy"] = 0.21f, ["Girl"] = 0.08f };
    private const float XRaySize = 2.13f, FaceCameraY = 1.1f, FaceSize = 1.72f;

    private readonly List<string> missingLayouts = [];
    private readonly Dictionary<string, RoomLayout> roomLayouts = [];

    public SKImage Build()
    {
        using var labels = LabelFont.Find();
        using var layout = new SheetLayout(2 * PanelWidth + 3 * SheetLayout.Gap, labels);
        // Without the catalogue file the rooms are shown in the game's catalogue order, so the sheet still helps while
        // the rooms are being drawn.
        var rooms = Layouts.Read<RoomCatalogue>(assets, "Rooms/rooms.json", missingLayouts)?.Rooms ?? CatalogueOrder;
        foreach (var room in rooms) AddRoomRow(layout, room);
        var character = Layouts.Read<CharacterLayout>(assets, "Character/character.json", missingLayouts);
        foreach (var gender in Genders) AddCharacterRows(layout, gender, rooms, character);
        AddInterfaceRows(layout);
        foreach (var missing in missingLayouts) pictures.Missing.Add(missing);
        return layout.Paint(SheetColour);
    }

    private void AddRoomRow(SheetLayout layout, string room)
    {
        layout.NewRow();
        var roomLayout = Layouts.Read<RoomLayout>(assets, $"Rooms/{room}/room.json", missingLayouts);
        if (roomLayout != null) roomLayouts[room] = roomLayout;
        var items = (roomLayout?.Items ?? []).OrderBy(item => item.Order).ToList();
        foreach (var grey in new[] { true, false })
        {
            layout.Add(new Cell($"{room}: {(grey ? "grey" : "coloured")}", PanelWidth, PanelHeight, (canvas, area) =>
            {
                var panel = new WorldPanel(canvas, area, 0, WorldPanel.RoomOrthographicSize);
                DrawBackground(panel, room);
                using var look = grey ? Looks.Grey(RoomManager.GreyTint.R) : null;
                foreach (var item in items) DrawIfThere(panel, $"Rooms/{room}/Color/{item.Name}", item.X, item.Y, look);
                // The character stands in front of the room at the world origin.
                DrawIfThere(panel, $"Rooms/{room}/Boy/Boy2", 0, 0);
            }));
        }
    }

    private void AddCharacterRows(SheetLayout layout, string gender, List<string> rooms, CharacterLayout? character)
    {
        // The views are shown in the first room whose outfit for this gender is drawn.
        var room = rooms.FirstOrDefault(r => File.Exists(Path.Combine(assets, "Rooms", r, gender, $"{gender}1.svg")))
                   ?? rooms.FirstOrDefault() ?? CatalogueOrder[0];
        var parts = (character?.BodyParts ?? []).OrderBy(part => part.Order).ToList();
        var faceItems = (character?.FaceItems.GetValueOrDefault(gender) ?? []).OrderBy(item => item.Order).ToList();
        var holderY = PartsHolderY[gender];
        layout.NewRow();
        layout.Add(CharacterCell($"{gender}: regular ({room})", room, 0, WorldPanel.RoomOrthographicSize, false, panel =>
            DrawIfThere(panel, $"Rooms/{room}/{gender}/{gender}2", 0, 0)));
        layout.Add(CharacterCell($"{gender}: face zoom, face items at 50%", room, FaceCameraY, FaceSize, true, panel =>
        {
            DrawIfThere(panel, $"Rooms/{room}/{gender}/{gender}1", 0, 0);
            using var half = Looks.Faded(0.5f);
            var offset = roomLayouts.GetValueOrDefault(room)?.FaceParts?.Offset(gender == "Boy") ?? Vector2.Zero;
            foreach (var item in faceItems)
                DrawIfThere(panel, $"Character/Outside/{gender}/{item.Name}", item.X + offset.X, item.Y + offset.Y, half);
        }));
        layout.NewRow();
        foreach (var grey in new[] { true, false })
        {
            var title = $"{gender}: X-ray, parts {(grey ? "grey" : "coloured")}";
            layout.Add(CharacterCell(title, room, XRayCameraY[gender], XRaySize, true, panel =>
            {
                DrawIfThere(panel, $"Character/Inside/{gender}/{gender}", 0, 0);
                using var look = grey ? Looks.Grey(1f) : null;
                foreach (var part in parts)
                    DrawIfThere(panel, $"Character/Inside/Color/{part.Name}", part.X, holderY + part.Y, look);
            }));
        }
    }

    /// <summary>A view of the character over its room, darkened as the game darkens the room for the X-ray and
    /// face views.</summary>
    private Cell CharacterCell(string title, string room, float cameraY, float size, bool darkened, Action<WorldPanel> drawCharacter)
    {
        return new Cell(title, PanelWidth, PanelHeight, (canvas, area) =>
        {
            var panel = new WorldPanel(canvas, area, cameraY, size);
            DrawBackground(panel, room);
            if (darkened) panel.Fill(SKColors.Black.WithAlpha((byte)(DarkScreenAlpha * 255)));
            drawCharacter(panel);
        });
    }

    private void AddInterfaceRows(SheetLayout layout)
    {
        layout.NewRow();
        const float Padding = 12;
        foreach (var path in InterfacePictures.Paths)
        {
            var picture = pictures.Get(path);
            if (picture is null) continue;
            var name = path["Other/".Length..];
            layout.Add(new Cell(name, picture.Width + 2 * Padding, picture.Height + 2 * Padding, (canvas, area) =>
            {
                Checkerboard.Paint(canvas, area);
                // One SVG unit is one reference pixel: interface pictures are shown at their size on a 1024 x 576 screen.
                var panel = new WorldPanel(canvas, area, 0, area.Height / 2 / WorldPanel.UnitsPerWorldUnit);
                panel.Draw(picture, 0, 0);
            }));
        }
    }

    private void DrawBackground(WorldPanel panel, string room)
    {
        panel.Fill(EmptyPanel);
        DrawIfThere(panel, $"Rooms/{room}/Background", 0, 0);
    }

    private void DrawIfThere(WorldPanel panel, string resourcePath, float x, float y, SKPaint? look = null)
    {
        var picture = pictures.Get(resourcePath);
        if (picture is not null) panel.Draw(picture, x, y, look);
    }
}

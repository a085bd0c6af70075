namespace RainbowRooms.Desktop;

/// <summary>
/// The command line of the game: where progress lives, how big the window is, and the screenshot mode that tests
/// and reviews use.
/// </summary>
public sealed record DesktopOptions
{
    public string? DataFolder { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>True when --size chose the window's size; the default size shrinks to fit a smaller screen.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>
    /// Kiosk mode for a school's or a family's shared computer (see KioskMode); kiosk.json in the data folder turns
    /// it on too.
    /// </summary>
    public bool Kiosk { get; init; }

    /// <summary>Write a PNG of frame ScreenshotFrame to this file and exit.</summary>
    public string? ScreenshotFile { get; init; }
    public int ScreenshotFrame { get; init; } = 30;

    /// <summary>
    /// PNGs of the first frame drawn once each many seconds of play have passed, earliest first; the game exits after
    /// the last. A window test acts on the running game between two of them.
    /// </summary>
    public IReadOnlyList<(float Seconds, string File)> ScreenshotsAfter { get; init; } = Array.Empty<(float, string)>();

    /// <summary>Skip the intro screen for this run.</summary>
    public bool NoIntro { get; init; }

    /// <summary>
    /// The cloud server; without one the cloud is the embedded one. The game registers itself with the server on
    /// first contact and keeps the credential it is given in its data folder.
    /// </summary>
    public string? CloudUrl { get; init; } = Environment.GetEnvironmentVariable("RAINBOW_ROOMS_CLOUD");

    /// <summary>Show the engine's demo scene instead of the game (the engine's own window check).</summary>
    public bool Demo { get; init; }

    /// <summary>
    /// A test aid: a file of touch and pen events to push into the window's event queue (see InputScript).
    /// </summary>
    public string? InputScriptFile { get; init; }

    public const string Usage =
        "usage: RainbowRooms [--data DIR] [--size WxH] [--fullscreen] [--kiosk] [--no-intro]\n" +
        "                    [--cloud URL]\n" +
        "                    [--screenshot FILE --frames N | --screenshot-after SECONDS FILE ...] [--demo]\n" +
        "                    [--input-script FILE]\n" +
        "  --size WxH                          the window's size; without it 1280x720, smaller on a smaller screen\n" +
        "                                      (F11 toggles fullscreen, Escape leaves it)\n" +
        "  --kiosk                             kiosk mode for schools and shared computers: fullscreen from the start;\n" +
        "                                      Escape, F11, Alt+F4 and the close button do nothing; a grown-up leaves\n" +
        "                                      by holding Ctrl+Alt+Q for two seconds. The file kiosk.json in the data\n" +
        "                                      folder holding { \"kiosk\": true } turns it on as well\n" +
        "  --cloud URL                         mirror stars to the cloud server at URL (the game registers itself;\n" +
        "                                      it needs no secret); without it the cloud stays in the data folder\n" +
        "  --screenshot FILE --frames N        save frame N as a PNG and quit\n" +
        "  --screenshot-after SECONDS FILE     save the first frame after SECONDS of play as a PNG; may be given\n" +
        "                                      several times; the game quits after the last\n" +
        "  --input-script FILE                 a test aid for a display without a touchscreen: touch and pen events\n" +
        "                                      pushed into the window's queue, one a line: \"after SECONDS\n" +
        "                                      finger|pen down|move|up ID X Y\" (seconds of play, window pixels from\n" +
        "                                      the top-left)\n" +
        "playing with the mouse and the keyboard:\n" +
        "  click                               colour an item (four clicks on a room's star item free its star)\n" +
        "  drag the room sideways              right: the next room, left: the one before\n" +
        "  Right, Left arrows                  the next room, the one before\n" +
        "  double click the character          the X-ray view; click the parts, click the darkness to close it\n" +
        "  wheel away from you, or Ctrl+drag   zoom on the face (Ctrl holds a second finger mirrored about the\n" +
        "    away from the middle              middle); wheel towards you or click the darkness to zoom out\n" +
        "  quick drag up or down on the character   boy or girl\n" +
        "  L                                   the next language (English, Chinese, French, Spanish)\n" +
        "  M                                   sound off or on\n" +
        "  F11                                 full screen on or off; Escape leaves full screen\n" +
        "  F3                                  show or hide a line of debug figures\n" +
        "  Ctrl+Alt+Q, held for two seconds    leave kiosk mode (the game closes)";

    /// <summary>Reads the arguments; an unknown or malformed option gives an error text instead of options.</summary>
    public static (DesktopOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{arg} needs a value");
            try
            {
                switch (arg)
                {
                    case "--data": options = options with { DataFolder = Next() }; break;
                    case "--fullscreen": options = options with { Fullscreen = true }; break;
                    case "--kiosk": options = options with { Kiosk = true }; break;
                    case "--no-intro": options = options with { NoIntro = true }; break;
                    case "--demo": options = options with { Demo = true }; break;
                    case "--input-script": options = options with { InputScriptFile = Next() }; break;
                    case "--cloud": options = options with { CloudUrl = Next() }; break;
                    case "--cloud-secret-file": return (null, $"--cloud-secret-file is no longer needed: the game registers itself with the server given by --cloud\n{Usage}");
                    case "--screenshot": options = options with { ScreenshotFile = Next() }; break;
                    case "--screenshot-after":
                        var seconds = float.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture);
                        if (!(seconds >= 0) || float.IsInfinity(seconds))
                        {
                            throw new FormatException("--screenshot-after takes a number of seconds, 0 or more");
                        }

                        options = options with { ScreenshotsAfter = options.ScreenshotsAfter.Append((Seconds: seconds, File: Next())).OrderBy(s => s.Seconds).ToList() };
                        break;
                    case "--frames":
                        options = options with { ScreenshotFrame = Math.Max(1, int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture)) };
                        break;
                    case "--size":
                        var parts = Next().Split('x', 'X');
                        if (parts.Length != 2)
                        {
                            throw new FormatException("--size takes WIDTHxHEIGHT, for example 1280x720");
                        }

                        options = options with
                        {
                            Width = Math.Max(320, int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture)),
                            Height = Math.Max(240, int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)),
                            SizeGiven = true,
                        };
                        break;
                    case "--help" or "-h": return (null, Usage);
                    default: return (null, $"unknown option {arg}\n{Usage}");
                }
            }
            catch (FormatException e)
            {
                return (null, $"{e.Message}\n{Usage}");
            }
        }
        if (options.ScreenshotFile != null && options.ScreenshotsAfter.Count > 0)
        {
            return (null, $"--screenshot and --screenshot-after cannot be used together\n{Usage}");
        }

        if (!string.IsNullOrEmpty(options.CloudUrl) && !Uri.TryCreate(options.CloudUrl, UriKind.Absolute, out _))
        {
            return (null, $"--cloud needs an address such as http://127.0.0.1:5151/\n{Usage}");
        }

        return (options, null);
    }
}

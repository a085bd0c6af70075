using System.Globalization;
using RainbowRooms.CloudServer.Etcd;
using RainbowRooms.CloudTree.Protocol;
using RainbowRooms.CloudTree.Rules;
using RainbowRooms.CloudTree.Storage;
using RainbowRooms.PlayerRecords;

namespace RainbowRooms.CloudServer;

/// <summary>
/// Everything the server is started with. There is no built-in secret: without one the server does not start.
/// A record, so a variant is one `with` away; its ToString is our own, so the generated one can never print the secret.
/// </summary>
public sealed record ServerSettings
{
    public override string ToString() => "server settings (secret withheld)";

    public const string SecretVariable = "RAINBOW_CLOUD_SECRET";
    public const string StoreVariable = "RAINBOW_CLOUD_STORE";
    public const string EtcdVariable = "RAINBOW_CLOUD_ETCD";
    public const string EtcdPrefixVariable = "RAINBOW_CLOUD_ETCD_PREFIX";
    public const int DefaultPort = 5151;

    public const string Usage =
        "Usage: RainbowRooms.CloudServer (--data DIR | --store etcd --etcd URL[,URL] [--etcd-prefix PREFIX]) " +
        "(--secret-file FILE | env " + SecretVariable + ") " +
        "[--port N | --urls URL[;URL]] [--rules FILE] [--keep-alive SECONDS] [--request-log on|off] " +
        "[--registrations-per-minute N] [--max-devices N]\n" +
        "       RainbowRooms.CloudServer devices --data DIR (list | revoke ID)   (while the server is stopped)";

    /// <summary>The journal store's folder; unused when the tree lives on etcd.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>
    /// When set, the tree lives on this etcd cluster, shared with other servers, instead of in DataFolder.
    /// </summary>
    public EtcdSettings? Etcd { get; init; }

    public required string Secret { get; init; }

    public IReadOnlyList<string> Urls { get; init; } = [$"http://127.0.0.1:{DefaultPort}"];

    public DatabaseRules Rules { get; init; } = GameRules.Rules;

    /// <summary>Device registrations one client address may make in a minute; more are answered 429.</summary>
    public int RegistrationsPerMinute { get; init; } = 10;

    /// <summary>Device credentials the server issues at most; past that a registration is answered 503.</summary>
    public int MaxDevices { get; init; } = 100_000;

    /// <summary>How often a silent event stream sends a keep-alive event.</summary>
    public TimeSpan KeepAliveInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Larger request bodies are refused with 413 before they reach the tree.</summary>
    public int MaxBodyBytes { get; init; } = 256 * 1024;

    /// <summary>
    /// Events a slow stream may fall behind by before it is closed; the client then reconnects and gets the value anew.
    /// </summary>
    public int MaxQueuedEvents { get; init; } = 1024;

    /// <summary>
    /// A client must send its whole request head within this time, so slow senders cannot hold connections open.
    /// </summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// After the grace period a request body must keep arriving at this rate, or the request is cut off.
    /// </summary>
    public double MinBodyBytesPerSecond { get; init; } = 240;

    public TimeSpan BodyGracePeriod { get; init; } = TimeSpan.FromSeconds(5);

    public bool LogRequests { get; init; } = true;

    public JournalSettings Journal { get; init; } = new();

    /// <summary>
    /// Reads the command line; a missing or unusable setting throws ArgumentException with a message for the operator.
    /// </summary>
    public static ServerSettings FromArguments(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var index = 0; index < args.Count; index += 2)
        {
            var name = args[index];
            if (name is not ("--data" or "--port" or "--urls" or "--secret-file" or "--rules" or "--keep-alive" or "--request-log"
                or "--store" or "--etcd" or "--etcd-prefix" or "--registrations-per-minute" or "--max-devices"))
            {
                throw new ArgumentException($"Unknown option {name}.");
            }

            options[name] = index + 1 < args.Count ? args[index + 1] : throw new ArgumentException($"{name} needs a value.");
        }

        var secret = options.TryGetValue("--secret-file", out var secretFile) ? SecretFile.Read(secretFile) : environment(SecretVariable)?.Trim();
        if (string.IsNullOrEmpty(secret))
        {
            throw new ArgumentException($"No secret given: pass --secret-file FILE or set {SecretVariable}. The server has no built-in secret.");
        }

        var etcd = ReadEtcd(options, environment);
        return new ServerSettings
        {
            DataFolder = options.TryGetValue("--data", out var data) ? data
                : etcd is null ? throw new ArgumentException("No data folder given: pass --data DIR (or --store etcd --etcd URL).") : "",
            Etcd = etcd,
            Secret = secret,
            Urls = ReadUrls(options),
            Rules = options.TryGetValue("--rules", out var rules) ? GameRules.Load(rules) : GameRules.Rules,
            KeepAliveInterval = options.TryGetValue("--keep-alive", out var seconds)
                ? TimeSpan.FromSeconds(ReadPositive("--keep-alive", seconds))
                : TimeSpan.FromSeconds(30),
            LogRequests = !options.TryGetValue("--request-log", out var requestLog) || ReadSwitch("--request-log", requestLog),
            RegistrationsPerMinute = options.TryGetValue("--registrations-per-minute", out var perMinute) ? ReadCount("--registrations-per-minute", perMinute) : 10,
            MaxDevices = options.TryGetValue("--max-devices", out var maxDevices) ? ReadCount("--max-devices", maxDevices) : 100_000,
        };
    }

    /// <summary>The option wins over the environment variable of the same meaning.</summary>
    private static EtcdSettings? ReadEtcd(Dictionary<string, string> options, Func<string, string?> environment)
    {
        string? Setting(string option, string variable) =>
            options.TryGetValue(option, out var value) ? value : environment(variable) is { Length: > 0 } fromEnvironment ? fromEnvironment.Trim() : null;

        var store = Setting("--store", StoreVariable) ?? "journal";
        if (store == "journal")
        {
            return options.ContainsKey("--etcd") ? throw new ArgumentException("--etcd needs --store etcd.") : null;
        }

        if (store != "etcd")
        {
            throw new ArgumentException($"--store needs journal or etcd, not \"{store}\".");
        }

        var endpoints = Setting("--etcd", EtcdVariable)
            ?? throw new ArgumentException($"--store etcd needs the cluster's addresses: pass --etcd URL[,URL] or set {EtcdVariable}.");
        var uris = new List<Uri>();
        foreach (var endpoint in endpoints.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            uris.Add(Uri.TryCreate(endpoint, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
                ? uri
                : throw new ArgumentException($"--etcd needs http:// addresses separated by commas, not \"{endpoint}\"."));
        }

        var prefix = Setting("--etcd-prefix", EtcdPrefixVariable) ?? EtcdSettings.DefaultPrefix;
        if (!prefix.StartsWith('/') || !prefix.EndsWith('/') || prefix.Contains('.'))
        {
            throw new ArgumentException($"--etcd-prefix needs a key prefix that starts and ends with \"/\" and holds no \".\", not \"{prefix}\".");
        }

        return uris.Count == 0
            ? throw new ArgumentException("--etcd needs at least one address.")
            : new EtcdSettings { Endpoints = uris, Prefix = prefix };
    }

    private static IReadOnlyList<string> ReadUrls(Dictionary<string, string> options)
    {
        if (options.TryGetValue("--urls", out var urls))
        {
            return options.ContainsKey("--port")
                ? throw new ArgumentException("Give --port or --urls, not both.")
                : urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }

        return options.TryGetValue("--port", out var port)
            ? [$"http://127.0.0.1:{(int)ReadPositive("--port", port, allowZero: true)}"]
            : [$"http://127.0.0.1:{DefaultPort}"];
    }

    private static int ReadCount(string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new ArgumentException($"{name} needs a whole number above 0, not \"{text}\".");

    private static bool ReadSwitch(string name, string text) => text switch
    {
        "on" => true,
        "off" => false,
        _ => throw new ArgumentException($"{name} needs on or off, not \"{text}\"."),
    };

    private static double ReadPositive(string name, string text, bool allowZero = false) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && (value > 0 || (allowZero && value == 0))
            ? value
            : throw new ArgumentException($"{name} needs a {(allowZero ? "non-negative" : "positive")} number, not \"{text}\".");
}

// Packs folders of data templates into enciphered bundles for the read-only data folder.
//   BundlePacker pack --name prefabs/envs --source DIR [--out assets/bundles] [--check] [--chunk BYTES] [--key K --iv V]
//   BundlePacker list FILE [--key K --iv V]
// Key and initialisation vector default to the build settings TrakoraBundleKey / TrakoraBundleIv.
using System.Globalization;
using System.Reflection;
using Trakora.Engine.Assets;
using Trakora.Foundation.Assets;

_ = typeof(BundleObjectManager).Assembly;   // the game's component types are known to the template reader

if (args.Length == 0 || args[0] is "-h" or "--help") return Usage(0);
var opts = new Dictionary<string, string>(StringComparer.Ordinal);
var flags = new HashSet<string>(StringComparer.Ordinal);
var positional = new List<string>();
// Starts at 1 because args[0] is the command. An option takes the next argument as its value
// whatever that looks like, and a repeated option keeps its last value.
for (int i = 1; i < args.Length; i++)
{
    // Tested before the general "--" case because this flag takes no value; otherwise it would
    // swallow the argument after it.
    if (args[i] == "--check") flags.Add("check");
    else if (args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Length) opts[args[i][2..]] = args[++i];
    else if (args[i].StartsWith("--", StringComparison.Ordinal)) { Console.Error.WriteLine($"{args[i]} needs a value"); return 2; }
    else positional.Add(args[i]);
}

BundleCipher cipher;
try
{
    // Command-line values win over the build settings. The cipher is made before the command is
    // looked at, so "list" needs a usable key as much as "pack" does.
    cipher = BundleCipher.FromText(opts.GetValueOrDefault("key") ?? Setting("TrakoraBundleKey"), opts.GetValueOrDefault("iv") ?? Setting("TrakoraBundleIv"));
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("bad key or initialisation vector: " + e.Message);
    return 2;
}

try
{
    switch (args[0])
    {
        case "pack":
        {
            if (!opts.TryGetValue("name", out var name) || !opts.TryGetValue("source", out var source)) return Usage(2);
            var outDir = opts.GetValueOrDefault("out") ?? "assets/bundles";
            int chunk = opts.TryGetValue("chunk", out var c) ? int.Parse(c, CultureInfo.InvariantCulture) : BundleFormat.DefaultChunkSize;
            bool check = flags.Contains("check");
            var r = BundlePacking.Pack(name, source, outDir, cipher, check, chunk);
            if (check)
            {
                Console.WriteLine(r.Changed ? $"{r.BundlePath} is stale: run pack again" : $"{r.BundlePath} is up to date");
                // Exit codes let a script tell the outcomes apart: 0 for a current bundle, 1 for a
                // stale one or a failed run, 2 for wrong usage or a bad key.
                return r.Changed ? 1 : 0;
            }
            Console.WriteLine($"{(r.Changed ? "wrote" : "unchanged")} {r.BundlePath}: {r.Assets} assets, {r.PlainBytes} bytes");
            return 0;
        }
        case "list":
            if (positional.Count != 1) return Usage(2);
            Console.Write(BundlePacking.Describe(positional[0], cipher));
            return 0;
        default:
            return Usage(2);
    }
}
catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
{
    // Reached just for the exception types in the filter, which end as one line of text and exit
    // code 1.
    Console.Error.WriteLine(e.Message);
    return 1;
}

// Looks the name up among the metadata attributes of the running assembly. A missing entry or a
// null value gives "", so the caller gets a string in each case.
static string Setting(string name)
    => Assembly.GetExecutingAssembly().GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == name)?.Value ?? "";

static int Usage(int code)
{
    // Goes to the error stream, even for --help, and hands the code back so that callers can print
    // and return in one statement.
    Console.Error.WriteLine("""
        BundlePacker pack --name BUNDLE --source DIR [--out assets/bundles] [--check] [--chunk BYTES] [--key K --iv V]
        BundlePacker list FILE [--key K --iv V]
        """);
    return code;
}

/*
 * Packs a source folder into a bundle from the command line. Main sorts the arguments into two
 * paths and an optional version, then hands them to BundlePacker.Pack, whose result supplies the
 * summary line. The exit code tells a script what happened: 0 for success or help, 1 when packing
 * fails, 2 for a bad command line.
 */
using System.Globalization;

namespace BundleBuilder;

/// <summary>dotnet run --project tools/BundleBuilder -- SOURCE OUTPUT [--version N]</summary>
public static class Program
{
    private const string Usage =
        "usage: BundleBuilder SOURCE OUTPUT [--version N]\n"
        + "  SOURCE   a folder with Scenes/ (*.scene.json) and Resources/ (images, sounds, texts, templates)\n"
        + "  OUTPUT   where package and info.json are written, e.g. src/KissGame/assets/StreamingAssets/AssetBundles/Linux\n"
        + "  --version N   the bundle's version (default 1); raise it so players' caches take the new package\n";

    public static int Main(string[] args)
    {
        var positional = new List<string>();
        int version = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--version")
            {
                // The length test comes first, so a trailing --version is refused before ++i can
                // read past the end. NumberStyles.None takes digits only: "-1", "+2" and " 3" fail
                // to parse, while "0" parses and is stopped by the last test.
                if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out version) || version < 1)
                {
                    Console.Error.WriteLine("--version needs a whole number of 1 or more.");
                    return 2;
                }
            }
            else if (args[i] is "--help" or "-h")
            {
                Console.Write(Usage);
                return 0;
            }
            else if (args[i].StartsWith("--", StringComparison.Ordinal))
            {
                Console.Error.WriteLine($"Unknown flag {args[i]}.");
                Console.Error.Write(Usage);
                return 2;
            }
            else positional.Add(args[i]);
        }
        if (positional.Count != 2)
        {
            Console.Error.Write(Usage);
            return 2;
        }

        try
        {
            var info = BundlePacker.Pack(positional[0], positional[1], version);
            Console.WriteLine($"Packed {info.entries.Count} files into {Path.GetFullPath(Path.Combine(positional[1], BundlePacker.PackageName))}: {info.size} bytes, version {info.version}, checksum {info.checksum}.");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }
}

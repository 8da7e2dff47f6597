/*
 * Starts the local configuration service from the command line and keeps it up until Ctrl+C.
 * TryParse turns the flags into ConfigServerOptions or a problem text; Main then checks the file,
 * opens the server and blocks while requests are answered elsewhere. Exit code 2 means bad
 * arguments or a missing file, 1 a port that cannot be opened, 0 a normal stop.
 */
using System.Globalization;

namespace ConfigService;

/// <summary>dotnet run --project tools/ConfigService -- --config FILE [--port N] [--delay S] [--status CODE] [--cut-after BYTES]</summary>
public static class Program
{
    private const string Usage =
        "usage: ConfigService --config FILE [--port N] [--delay SECONDS] [--status CODE] [--cut-after BYTES]\n"
        + "  --config FILE      the JSON answered to POST /api/v1/get-config (read again at every request)\n"
        + "  --port N           port on 127.0.0.1 (default 5080; 0 picks a free one)\n"
        + "  --delay SECONDS    wait this long before answering (the game gives up after 10 s)\n"
        + "  --status CODE      answer with this HTTP status (default 200)\n"
        + "  --cut-after BYTES  close the connection after this many bytes of the answer\n";

    public static int Main(string[] args)
    {
        if (!TryParse(args, out var options, out var problem))
        {
            Console.Error.WriteLine(problem);
            Console.Error.Write(Usage);
            return 2;
        }
        // Catches a mistyped path before the port is opened. The server reads the file again at
        // each request, so one that disappears later gives a 500 answer instead.
        if (!File.Exists(options!.configFile))
        {
            Console.Error.WriteLine($"The configuration file {Path.GetFullPath(options.configFile)} does not exist; pass the JSON to answer with --config.");
            return 2;
        }

        ConfigServer server;
        try { server = new ConfigServer(options, Console.WriteLine); }
        catch (IOException e)
        {
            Console.Error.WriteLine($"{e.Message.TrimEnd('.')}; pick another with --port.");
            return 1;
        }
        using (server)
        {
            var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                // Without this, Ctrl+C would end the process at once; cancelling it lets Wait
                // return, so the using block disposes the server and Main returns 0.
                e.Cancel = true;
                stop.Set();
            };
            // The address comes from the server, not from the options, because port 0 is replaced
            // by a free one.
            Console.WriteLine($"Configuration service on {server.baseAddress}{ConfigServer.ConfigPath}, answering {Path.GetFullPath(options.configFile)}. Ctrl+C stops it.");
            Console.WriteLine($"Point the game at it: \"main_acs_domain\": \"{server.baseAddress}\" in StreamingAssets/app_config.json.");
            stop.Wait();
        }
        return 0;
    }

    /// <summary>
    /// On true, options is set and problem is null; on false, options is null and problem holds the
    /// text to print, which is empty for help. A repeated flag keeps its last value.
    /// </summary>
    public static bool TryParse(string[] args, out ConfigServerOptions? options, out string? problem)
    {
        options = null;
        problem = null;
        string? file = null;
        // A cut of -1 means no cut. The parser below accepts no sign, so only leaving out
        // --cut-after gives it; 0 closes the connection before any of the body is sent.
        int port = 5080, status = 200, cut = -1;
        double delay = 0;
        for (int i = 0; i < args.Length; i++)
        {
            string flag = args[i];
            // Help stands alone, so it is tested before the rule that a flag needs a value.
            if (flag is "--help" or "-h")
            {
                problem = "";
                return false;
            }
            if (i + 1 >= args.Length)
            {
                problem = $"{flag} needs a value.";
                return false;
            }
            string value = args[++i];
            // Each arm stores its value through the assignment or out variable and yields whether
            // it is acceptable. Signs are refused for whole numbers, so --port needs only an upper
            // bound; --delay can parse "-1" or "NaN", and the comparison with 0 rejects both.
            bool ok = flag switch
            {
                "--config" => (file = value) is not null,
                "--port" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535,
                "--delay" => double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out delay) && delay >= 0,
                "--status" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out status) && status is >= 100 and <= 599,
                "--cut-after" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out cut),
                _ => false,
            };
            if (!ok)
            {
                // The or-list belongs to the "is" pattern, so it tests for a known flag as a
                // whole: "--port 70000" is reported as not a valid value, "--prt 80" as an unknown
                // flag.
                problem = flag.StartsWith("--", StringComparison.Ordinal) && flag is "--config" or "--port" or "--delay" or "--status" or "--cut-after"
                    ? $"{flag} {value}: not a valid value."
                    : $"Unknown flag {flag}.";
                return false;
            }
        }
        if (file is null)
        {
            problem = "--config FILE is required.";
            return false;
        }
        options = new ConfigServerOptions { configFile = file, port = port, delaySeconds = delay, status = status, cutAfterBytes = cut };
        return true;
    }
}

/*
 * Reads the command line into a folder, a port and the server's options, starts PromoServerApp
 * with them and then waits. Ctrl+C and SIGTERM both complete the same task, after which the server
 * is disposed and the exit code is 0. An unknown option returns 2 before anything is served.
 */
using Quarry.PromoServer;

// quarry-promo-server: a local cross-promotion endpoint for development.
//   dotnet run --project tools/PromoServer -- [--folder DIR] [--port N] [--delay SECONDS] [--fail STATUS] [--cut] [--malformed]
// then start the game with: --promo-endpoint http://127.0.0.1:PORT/promotions.json
var folder = Path.Combine(AppContext.BaseDirectory, "samples");
var port = 5080;
var options = new PromoServerOptions();
for (var i = 0; i < args.Length; i++)
{
    // Advances the loop's own index, so the value isn't read again as an option: for "--port 0", i
    // goes from 0 to 1 here and the loop resumes at 2.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--folder": folder = Next(); break;
        case "--port": port = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--delay": options.Delay = TimeSpan.FromSeconds(double.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture)); break;
        case "--fail": options.FailStatus = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
        case "--cut": options.CutDownloads = true; break;
        case "--malformed": options.MalformedJson = true; break;
        case "-h" or "--help":
            Console.WriteLine("usage: quarry-promo-server [--folder DIR] [--port N] [--delay SECONDS] [--fail STATUS] [--cut] [--malformed]");
            return 0;
        default:
            Console.Error.WriteLine("quarry-promo-server: unknown option '" + args[i] + "' (try --help)");
            return 2;
    }
}

await using var server = PromoServerApp.Start(folder, options, port, line => Console.WriteLine(DateTime.Now.ToString("HH:mm:ss ") + line));
Console.WriteLine("Serving " + server.Folder + " at " + server.DocumentUrl + " (Ctrl+C or SIGTERM stops)");
var stop = new TaskCompletionSource();
// Cancelling the default action keeps the process alive long enough to dispose the server.
// TrySetResult lets a second signal pass without an exception.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
await stop.Task;
return 0;

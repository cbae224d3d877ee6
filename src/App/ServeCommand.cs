/*
 * Runs the serve command: Parse turns the arguments into a folder, host and port, Execute ties
 * SIGINT and SIGTERM to a cancellation token, and Serve starts an UpdateSetServer and blocks until
 * that token fires. Bad arguments leave as a UsageException before anything is bound. A folder or
 * address that cannot be used becomes a line on stderr and a failure code instead.
 */
using System.Net;
using System.Runtime.InteropServices;
using PetHost.App.Serve;

namespace PetHost.App;

/// <summary>
/// `pethost serve DIR [--host H] [--port P]`: serves an update set over HTTP until SIGINT or SIGTERM,
/// for game developers testing updates on their own machine.
/// </summary>
internal static class ServeCommand
{
    public const string Usage = """
        usage: pethost serve DIR [--host 127.0.0.1] [--port 8080]
          serves the update set in DIR over HTTP (GET, HEAD, byte ranges) until interrupted
          --host H   the address to bind, and only that one (default 127.0.0.1)
          --port P   the port (default 8080; 0 picks a free port, printed on start)
        """;

    public static int Execute(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var (folder, host, port) = Parse(args);
        using var stop = new CancellationTokenSource();
        void OnSignal(PosixSignalContext context)
        {
            // Cancels the runtime's default handling, which would end the process before Serve
            // could leave its using block and stop the server.
            context.Cancel = true;
            stop.Cancel();
        }

        // Locals are disposed in reverse order, so both registrations go before the token source
        // their handler cancels.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        return Serve(folder, host, port, stdout, stderr, stop.Token);
    }

    /// <summary>Serves until <paramref name="stop"/> fires; 1 when the folder or the address cannot be used.</summary>
    internal static int Serve(string folder, string host, int port, TextWriter stdout, TextWriter stderr, CancellationToken stop)
    {
        // Declared outside the try so that only the start is guarded: an IOException while serving
        // or stopping is not reported as a failure to listen.
        UpdateSetServer server;
        try
        {
            server = UpdateSetServer.Start(folder, host, port);
        }
        catch (DirectoryNotFoundException e)
        {
            // DirectoryNotFoundException derives from IOException, so this handler has to come
            // before the general one.
            stderr.WriteLine($"pethost serve: {e.Message}");
            return CommandLine.Failure;
        }
        catch (IOException e)
        {
            stderr.WriteLine($"pethost serve: cannot listen on {host} port {port}: {e.Message}");
            return CommandLine.Failure;
        }

        using (server)
        {
            stdout.WriteLine($"serving {folder} at {server.Address}");
            // The wait below can last indefinitely, so a program reading the address through a
            // pipe needs it flushed now. With port 0 this line is where the chosen port appears.
            stdout.Flush();
            stop.WaitHandle.WaitOne();
        }

        return CommandLine.Ok;
    }

    private static (string Folder, string Host, int Port) Parse(IReadOnlyList<string> args)
    {
        var reader = new ArgumentReader(args);
        string? folder = null;
        var host = "127.0.0.1";
        var port = 8080;
        while (reader.HasMore)
        {
            var arg = reader.Take();
            switch (arg)
            {
                case "--host":
                    host = reader.Value(arg);
                    // An empty name would not fail later: DNS lookup resolves it to the machine's
                    // own addresses, not to loopback.
                    if (host.Length == 0)
                    {
                        throw new UsageException("--host needs an address");
                    }

                    break;
                case "--port":
                    port = reader.NonNegativeInt(arg, reader.Value(arg));
                    // 65535 passes and 65536 is refused. Kestrel would reject the latter with an
                    // argument exception, which Serve does not catch.
                    if (port > IPEndPoint.MaxPort)
                    {
                        throw new UsageException($"--port: {port} is not a port number");
                    }

                    break;
                // Matches whatever else starts with a dash, even "-" alone, so a folder with such
                // a name has to be given as "./-name".
                case ['-', ..]:
                    throw new UsageException($"serve: unknown option '{arg}'");
                default:
                    if (folder != null)
                    {
                        throw new UsageException($"serve takes one folder, not also '{arg}'");
                    }

                    folder = arg;
                    break;
            }
        }

        return (folder ?? throw new UsageException("serve needs the update-set folder"), host, port);
    }
}

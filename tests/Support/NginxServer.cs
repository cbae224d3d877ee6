/*
 * Starts an nginx process and gives out its base address once a connection to it has succeeded.
 * Serve runs the constructor, which loops: pick a port, write the configuration into the prefix
 * folder, start nginx, then poll until it accepts or exits. A try that fails is stopped before the
 * next begins, so at most one process is kept, and Dispose ends that one.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace PetHost.Tests.Support;

/// <summary>
/// nginx serving one folder on 127.0.0.1 and a free port, from a configuration written into a temporary
/// folder, in the foreground; stopped when disposed. The update benchmarks compile this file too.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private const int Attempts = 5;
    private readonly string prefix = Directory.CreateTempSubdirectory("pethost-nginx-").FullName;
    private readonly Process process;

    private NginxServer(string root)
    {
        for (var attempt = 1; ; attempt++)
        {
            // A port is known to be free only at the moment of the probe. Another process can take
            // it before nginx binds, so each attempt picks again and overwrites the configuration.
            var port = FreePort();
            var config = Path.Combine(prefix, "nginx.conf");
            File.WriteAllText(config, Config(root, port));
            var start = new ProcessStartInfo(Executable!) { RedirectStandardError = true, RedirectStandardOutput = true };
            // With the daemon turned off, the started process stays on as nginx's master, so
            // HasExited and the id that Stop signals refer to the server itself.
            foreach (var arg in new[] { "-p", prefix, "-c", config, "-g", "daemon off;" })
            {
                start.ArgumentList.Add(arg);
            }

            var candidate = Process.Start(start)!;
            if (WaitForPort(port, candidate))
            {
                process = candidate;
                Address = $"http://127.0.0.1:{port}/";
                return;
            }

            // Standard error is read to its end only after an exit; on a running nginx that read
            // would block.
            var errors = candidate.HasExited ? candidate.StandardError.ReadToEnd() : "did not listen within 10 s";
            Stop(candidate);
            if (attempt == Attempts)
            {
                throw new InvalidOperationException($"nginx did not start: {errors}");
            }
        }
    }

    /// <summary>nginx's path, or none when it is not installed.</summary>
    public static string? Executable { get; } = new[] { "/usr/sbin/nginx", "/usr/bin/nginx", "/usr/local/sbin/nginx" }.FirstOrDefault(File.Exists);

    public string Address { get; }

    /// <summary>
    /// Needs Executable to be non-null, so check it first.
    /// </summary>
    public static NginxServer Serve(string root) => new(root);

    public void Dispose()
    {
        // nginx goes first because its pid file, log and temporary paths lie in the folder deleted
        // next.
        Stop(process);
        Directory.Delete(prefix, recursive: true);
    }

    private string Config(string root, int port)
    {
        // As root, nginx's workers would drop to an account that cannot read the temporary folders.
        var user = Environment.UserName == "root" ? "user root;" : string.Empty;
        // With two dollar signs only doubled braces are filled in, so nginx's own single braces
        // stay literal.
        return string.Create(CultureInfo.InvariantCulture, $$"""
            {{user}}
            worker_processes 2;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 256; }
            http {
                access_log off;
                # A download is thousands of range requests; nginx's default of 1000 a connection would make
                # the client reconnect mid-run.
                keepalive_requests 100000;
                client_body_temp_path {{prefix}}/client_body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                types { }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; disposing the listener on return releases it
        // for nginx.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static bool WaitForPort(int port, Process candidate)
    {
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !candidate.HasExited)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                // A refused connection means nginx is not listening yet, so try again shortly.
                Thread.Sleep(50);
            }
        }

        return false;
    }

    private static void Stop(Process nginx)
    {
        if (!nginx.HasExited)
        {
            // SIGQUIT is nginx's graceful stop; its workers leave with the master.
            using (var quit = Process.Start("kill", ["-QUIT", nginx.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                quit.WaitForExit();
            }

            if (!nginx.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                // Killing the whole tree takes the workers along with a master that outlasted the
                // ten seconds.
                nginx.Kill(entireProcessTree: true);
            }
        }

        nginx.Dispose();
    }
}

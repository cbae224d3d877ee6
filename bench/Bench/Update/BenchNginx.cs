/*
 * Runs a private nginx for as long as the object lives. The constructor picks a free loopback
 * port, writes a configuration into a new temporary folder, starts nginx on it and returns only
 * once the port accepts a connection, so a caller can send requests at once. Dispose stops the
 * process before it deletes that folder, which holds the configuration, pid file, error log and
 * nginx's temporary files.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace PetHost.Bench.Update;

/// <summary>nginx serving one folder on 127.0.0.1 and a free port, from a configuration written at run time.</summary>
internal sealed class BenchNginx : IDisposable
{
    private readonly string prefix = Directory.CreateTempSubdirectory("pethost-bench-nginx-").FullName;
    private readonly Process process;

    public BenchNginx(string root)
    {
        var executable = new[] { "/usr/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists)
            ?? throw new InvalidOperationException("nginx is not installed (Debian package nginx)");
        int port;
        // Port 0 makes the system choose an unused port; the probe is closed at the end of this
        // block so that nginx can bind the same number.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        var config = Path.Combine(prefix, "nginx.conf");
        // Started as root, nginx would hand its workers to an unprivileged account, which cannot
        // enter temporary folders that only their owner may open.
        var user = Environment.UserName == "root" ? "user root;" : string.Empty;
        File.WriteAllText(config, string.Create(CultureInfo.InvariantCulture, $$"""
            {{user}}
            worker_processes 2;
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 256; }
            http {
                access_log off;
                client_body_temp_path {{prefix}}/client_body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                keepalive_requests 100000;
                types { }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                }
            }
            """));
        // With "daemon off;" nginx stays in the foreground, so this process is the master itself
        // and its exit state and id remain usable below.
        process = Process.Start(executable, ["-p", prefix, "-c", config, "-g", "daemon off;"]);
        var waited = Stopwatch.StartNew();
        // A refused connection is retried every 50 ms while nginx is alive and under 10 seconds
        // have passed; after that the SocketException leaves the constructor.
        while (true)
        {
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (waited.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                Thread.Sleep(50);
            }
        }

        Address = $"http://127.0.0.1:{port}";
    }

    /// <summary>The base address, without a trailing "/".</summary>
    public string Address { get; }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            // QUIT asks nginx for a graceful stop; the whole process tree is killed only if that
            // takes over 10 seconds.
            using (var quit = Process.Start("kill", ["-QUIT", process.Id.ToString(CultureInfo.InvariantCulture)]))
            {
                quit.WaitForExit();
            }

            if (!process.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                process.Kill(entireProcessTree: true);
            }
        }

        process.Dispose();
        Directory.Delete(prefix, recursive: true);
    }
}

using System.Diagnostics;

namespace PetHost.Bench.Boot;

/// <summary>
/// The cheapest .NET process there is: a console hello world built in Release (framework-dependent, like
/// `pethost`), the floor a start of the host is measured against.
/// </summary>
internal sealed class HelloWorldProcess
{
    private const string Project = """
        <Project Sdk="Microsoft.NET.Sdk">
          <PropertyGroup>
            <OutputType>Exe</OutputType>
            <TargetFramework>net10.0</TargetFramework>
            <AssemblyName>hello</AssemblyName>
          </PropertyGroup>
        </Project>
        """;

    private HelloWorldProcess(string exe)
    {
        Exe = exe;
    }

    public string Exe { get; }

    /// <summary>Builds the hello world under <paramref name="folder"/> with the SDK on the PATH.</summary>
    public static HelloWorldProcess Build(string folder)
    {
        var source = Directory.CreateDirectory(Path.Combine(folder, "hello")).FullName;
        File.WriteAllText(Path.Combine(source, "hello.csproj"), Project);
        File.WriteAllText(Path.Combine(source, "Program.cs"), "System.Console.WriteLine(\"hello\");\n");
        var output = Path.Combine(source, "out");

        // Outside the repository, so its Directory.Build.props and analysers do not reach it.
        ToolProcess.Run("dotnet", source, "build", "-c", "Release", "-o", output, "--nologo", "-v", "q");
        var exe = Path.Combine(output, OperatingSystem.IsWindows() ? "hello.exe" : "hello");
        return File.Exists(exe) ? new HelloWorldProcess(exe) : throw new InvalidOperationException($"the hello world build left no {exe}");
    }

    /// <summary>Starts it and waits for it to print its line and exit.</summary>
    public void Run()
    {
        using var process = Process.Start(new ProcessStartInfo(Exe) { RedirectStandardOutput = true }) ?? throw new InvalidOperationException($"{Exe} did not start");
        var said = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !said.StartsWith("hello", StringComparison.Ordinal))
        {
            throw new InvalidOperationException($"the hello world exited {process.ExitCode} saying \"{said}\"");
        }
    }
}

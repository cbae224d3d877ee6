using PetHost.Engine.Storage;

namespace PetHost.App.Tests.Boot;

/// <summary>Boots a built package headless in a child `pethost run` and reads what it left behind.</summary>
internal sealed class BootRun
{
    /// <summary>
    /// Enough frames for the boot, an update, the extraction, the hand-over to Lua and the first panel, with room to
    /// spare: three seconds at the 50 frames a second the boot sets.
    /// </summary>
    public const int Frames = 150;

    public const string LoadingPanel = "UIRoot/NormalRoot/Loading_01_UI";
    public const string MainPanel = "UIRoot/NormalRoot/Room";
    public const string Dialog = "UIRoot/NormalRoot/UpdateConfirmPanel";

    private BootRun(int code, string error, SceneDump dump, string data)
    {
        Code = code;
        Error = error;
        Dump = dump;
        Data = data;
    }

    public int Code { get; }

    public string Error { get; }

    /// <summary>The scene tree after the last frame.</summary>
    public SceneDump Dump { get; }

    /// <summary>The persistent-data folder of the run.</summary>
    public string Data { get; }

    public string ScriptFolder => Path.Combine(Data, "LuaScripts", "lua");

    /// <summary>Runs the package with the persistent data in folder/data; extra options are passed on.</summary>
    public static BootRun Start(string folder, string package, params string[] options)
    {
        var data = Path.Combine(folder, "data");
        var dump = Path.Combine(folder, "boot.json");
        File.Delete(dump);
        string[] args = ["run", "--headless", "--frames", Frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--package", package, "--data", data, "--dump", $"{Frames - 1}:{dump}", .. options];
        var (code, _, error) = PethostProcess.Run(folder, args);
        Assert.True(File.Exists(dump), $"the run wrote no dump (exit {code}): {error}");
        return new BootRun(code, error, SceneDump.Read(dump), data);
    }

    /// <summary>The content version the boot stored, or none.</summary>
    public string? StoredVersion()
    {
        using var store = new KeyValueStore(Data);
        return store.HasKey("APP_VERSION_KEY") ? store.GetString("APP_VERSION_KEY") : null;
    }

    /// <summary>The greeting of the first panel, which names the boot's version state.</summary>
    public string Greeting => Dump.Text(MainPanel + "/Greeting");
}

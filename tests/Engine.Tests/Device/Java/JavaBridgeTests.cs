/*
 * Checks a bridge on which Java class names, methods and fields are backed by C# delegates. The
 * constructor registers one sample class, which tests reach through FindClass for static members
 * or NewObject for instances. Failures along the way, from a missing class to a throwing body,
 * must surface as JavaBridgeException with enough text to find the cause. The last test uses a
 * separate bridge from CreateStandard, which is tied to a DeviceProfile.
 */
using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;
using PetHost.Engine.Tests.Storage;

namespace PetHost.Engine.Tests.Device.Java;

public sealed class JavaBridgeTests : IDisposable
{
    private const string Groups = "common.plus.joinqqgrouplibrary.JoinQQGroups";
    private readonly TempFolder folder = new();
    private readonly JavaBridge bridge = new();

    /// <summary>
    /// Runs before each test, on a new bridge. The bodies cover a plain result, an argument passed
    /// through, a thrown exception, and a constructor whose object has one method, true for text of
    /// exactly 32 characters.
    /// </summary>
    public JavaBridgeTests()
    {
        bridge.Register(new JavaClassDefinition(Groups)
            .DefineStaticMethod("version", _ => 3)
            .DefineStaticMethod("echo", args => args.Get<string>(0))
            .DefineStaticMethod("broken", _ => throw new InvalidOperationException("no chat app"))
            .DefineConstructor(_ => new JavaObject(Groups)
                .DefineMethod("joinQQGroup", args => args.Get<string>(0).Length == 32)));
    }

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Static_and_instance_calls_reach_their_CSharp_bodies()
    {
        var groups = bridge.FindClass(Groups);
        var joiner = bridge.NewObject(Groups);

        Assert.Equal(3, groups.CallStatic<int>("version"));
        // The body returns a boxed int, and unboxing that straight to long would throw, so the
        // bridge has to convert the number.
        Assert.Equal(3L, groups.CallStatic<long>("version"));
        Assert.Equal("hi", groups.CallStatic<string>("echo", "hi"));
        Assert.True(joiner.Call<bool>("joinQQGroup", new string('a', 32)));
        Assert.False(joiner.Call<bool>("joinQQGroup", "short"));
        // The form without a result type drops the returned bool instead of objecting to it.
        joiner.Call("joinQQGroup", "result ignored");
    }

    [Fact]
    public void A_missing_class_names_the_class()
    {
        var error = Assert.Throws<JavaBridgeException>(() => bridge.FindClass("com.example.Missing"));

        Assert.Equal("com.example.Missing", error.ClassName);
        Assert.Contains("'com.example.Missing' is not registered", error.Message, StringComparison.Ordinal);
        Assert.Throws<JavaBridgeException>(() => bridge.NewObject("com.example.Missing"));
    }

    [Theory]
    [InlineData("static method", "noSuchStatic", "has no static method 'noSuchStatic'")]
    [InlineData("method", "noSuchMethod", "has no method 'noSuchMethod'")]
    [InlineData("field", "noSuchField", "has no static field 'noSuchField'")]
    public void A_missing_member_names_the_class_and_the_member(string kind, string member, string expected)
    {
        var groups = bridge.FindClass(Groups);
        // Only builds the delegate; nothing runs until Assert.Throws calls it. The instance case
        // makes its object first, which succeeds, so the error comes from the missing method.
        Action call = kind switch
        {
            "static method" => () => groups.CallStatic(member),
            "method" => () => groups.NewObject().Call<bool>(member),
            _ => () => groups.GetStatic<int>(member),
        };

        var error = Assert.Throws<JavaBridgeException>(call);

        Assert.Equal((Groups, member), (error.ClassName, error.Member));
        Assert.Contains(Groups, error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Wrong_arguments_results_and_failing_bodies_are_bridge_errors()
    {
        var groups = bridge.FindClass(Groups);

        // The delegate asks for its argument as text and gets the int 5. The error names the
        // argument by its position, counted from 0.
        var wrongArgument = Assert.Throws<JavaBridgeException>(() => groups.CallStatic<string>("echo", 5));
        var missingArgument = Assert.Throws<JavaBridgeException>(() => groups.CallStatic<string>("echo"));
        // An int result widens to long but is not turned into text, so this mismatch is an error.
        var wrongResult = Assert.Throws<JavaBridgeException>(() => groups.CallStatic<string>("version"));
        var failed = Assert.Throws<JavaBridgeException>(() => groups.CallStatic("broken"));
        // The player class is there on a new bridge without being registered by the test, but it
        // cannot be constructed.
        var noConstructor = Assert.Throws<JavaBridgeException>(() => bridge.NewObject(JavaBridge.PlayerClassName));

        Assert.Contains("argument 0 of " + Groups + ".echo must be String, got Int32", wrongArgument.Message, StringComparison.Ordinal);
        Assert.Contains("needs argument 0", missingArgument.Message, StringComparison.Ordinal);
        Assert.Contains("returned Int32, not String", wrongResult.Message, StringComparison.Ordinal);
        // The body's own exception is kept as the inner one, so its type and stack trace are not
        // lost behind the bridge error.
        Assert.IsType<InvalidOperationException>(failed.InnerException);
        Assert.Contains("broken failed: no chat app", failed.Message, StringComparison.Ordinal);
        Assert.Contains("has no constructor", noConstructor.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Registering_a_class_twice_is_refused()
    {
        // Even an empty definition is refused under a taken name, so the members registered first
        // cannot be replaced unnoticed.
        Assert.Throws<InvalidOperationException>(() => bridge.Register(new JavaClassDefinition(Groups)));
    }

    [Fact]
    public void The_current_activity_is_a_static_field_of_the_player_class_with_registrable_methods()
    {
        var started = 0;
        // The method is added to an activity object that already exists. A body that has no result
        // returns null.
        bridge.CurrentActivity.DefineMethod("startSpeechListener", _ =>
        {
            started++;
            return null;
        });

        // Fetches the activity the way app code would, through the static field. It must be the
        // same object, or methods defined on CurrentActivity would not be found.
        var activity = bridge.FindClass(JavaBridge.PlayerClassName).GetStatic<JavaObject>(JavaBridge.CurrentActivityField);
        activity.Call("startSpeechListener");

        Assert.Same(bridge.CurrentActivity, activity);
        Assert.Equal(1, started);
    }

    [Fact]
    public void The_apps_own_classes_report_disk_space_and_request_a_restart()
    {
        // The data folder is the temporary folder, so the bridge and the DriveInfo check below
        // measure the same disk.
        var profile = new DeviceProfile(new DeviceOptions { PackagePath = folder.Combine("app.apk"), DataDirectory = folder.Path });
        var standard = JavaBridge.CreateStandard(profile);
        var restarts = 0;
        profile.RestartRequested += () => restarts++;

        var freeMegabytes = standard.FindClass("com.pelk.mur.lib.DevicesInfoUtil").CallStatic<long>("GetFreeDiskSpace");
        var restarter = standard.FindClass("com.pelk.mur.lib.Restart").CallStatic<JavaObject>("getInstance", "ReStart");
        restarter.Call("restart");

        var expected = new DriveInfo(folder.Path).AvailableFreeSpace / (1024 * 1024);
        // Both figures are in units of 1024 * 1024 bytes. Other processes may write between the
        // two readings, hence the margin of 64.
        Assert.InRange(freeMegabytes, expected - 64, expected + 64);
        Assert.Equal(1, restarts);
        // Repeated calls return one shared instance, as a Java singleton would.
        Assert.Same(restarter, standard.FindClass("com.pelk.mur.lib.Restart").CallStatic<JavaObject>("getInstance", "ReStart"));
        // The sample class belongs only to the bridge filled in the constructor above.
        Assert.False(standard.IsRegistered(Groups));
    }
}

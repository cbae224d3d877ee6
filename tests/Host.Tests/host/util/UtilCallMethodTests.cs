/*
 * Tests member access by name, the way scripts reach into .NET objects, and its limit to
 * registered types. Every test gets its own Lua runtime in whose bindings only Pet is registered;
 * calls go through the Access helper, which supplies those bindings. A lookup that is refused or
 * fails answers null instead of throwing. Further tests cover the conversion of script numbers and
 * the registration of the utility library.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Framework.Lua;

namespace PetHost.Host.Tests.Host.Util;

[Collection(ConsoleCollection.Name)]
public sealed class UtilCallMethodTests : IDisposable
{
    private readonly LuaRuntime runtime = new();

    public UtilCallMethodTests() => runtime.Bindings.Register<Pet>("Test");

    public void Dispose() => runtime.Dispose();

    /// <summary>
    /// The flag must fit the kind of member: 4096 reads the properties here and 1024 the fields.
    /// Passing a Type instead of an object reaches static members.
    /// </summary>
    [Fact]
    public void Reads_properties_and_fields_of_registered_objects_and_classes()
    {
        var pet = new Pet { Name = "小猫", Age = 3 };

        Assert.Equal("小猫", Access(pet, "Name", 4096));
        Assert.Equal(3, Access(pet, "Age", 1024));
        Assert.Equal("Pet", Access(typeof(Pet), "Kind", 4096));
        Assert.Equal(2, Access(typeof(Pet), "Count", 1024));
    }

    /// <summary>
    /// Arguments arrive as Lua gives them, long or double, and are converted to fit: 5L becomes an
    /// int, so Grow returns 3 + 5 = 8. Scale takes a float and a double, so both kinds of parameter
    /// are tried.
    /// </summary>
    [Fact]
    public void Invokes_methods_with_normalised_parameters()
    {
        var pet = new Pet { Age = 3 };

        Assert.Equal(8, Access(pet, "Grow", 256, [5L]));
        Assert.Equal(5.9f, Access(pet, "Scale", 256, [2.5, 3.4]));
        Assert.Equal("yes", Access(pet, "Answer", 256, [true]));
        Assert.Equal("ok:1", Access(typeof(Pet), "Describe", 256, ["ok", 1L]));
    }

    /// <summary>
    /// Name is a property and Age a field, so each is tried with the other's flag. GetType and
    /// ToString exist on the object but come from .NET's base class, and must stay out of reach.
    /// </summary>
    [Theory]
    [InlineData("Missing", 4096)]
    [InlineData("Missing", 1024)]
    [InlineData("Missing", 256)]
    [InlineData("Name", 1024)]
    [InlineData("Age", 4096)]
    [InlineData("Name", 8)]
    [InlineData("GetType", 256)]
    [InlineData("ToString", 256)]
    public void Answers_none_for_missing_members_wrong_flags_and_members_of_dotnet_itself(string member, int flags)
    {
        Assert.Null(Access(new Pet { Name = "x" }, member, flags));
    }

    /// <summary>
    /// Refusal depends on the type being registered, not on the member existing. Without any
    /// bindings even a Pet is refused.
    /// </summary>
    [Fact]
    public void Refuses_objects_and_classes_that_are_not_registered()
    {
        Assert.Null(Access("text", "Length", 4096));
        Assert.Null(Access(new Unregistered(), "Secret", 4096));
        Assert.Null(Access(typeof(Environment), "CurrentDirectory", 4096));
        Assert.Null(Access(typeof(File), "Delete", 256, ["/tmp/x"]));
        Assert.Null(ScriptMemberAccess.Access(null, new Pet(), "Name", 4096, null));
    }

    /// <summary>
    /// A Kitten is served through its registered base type, so Name works and Whiskers, declared on
    /// the unregistered type, does not.
    /// </summary>
    [Fact]
    public void Objects_of_a_derived_type_show_the_registered_types_members_only()
    {
        var pet = new Kitten { Name = "k" };

        Assert.Equal("k", Access(pet, "Name", 4096));
        Assert.Null(Access(pet, "Whiskers", 4096));
    }

    /// <summary>
    /// An exception thrown inside the member is caught, logged once with its message and turned
    /// into null. An argument of the wrong type or a missing one also gives null.
    /// </summary>
    [Fact]
    public void Failing_members_and_wrong_arguments_give_none_and_a_throwing_member_is_logged()
    {
        var pet = new Pet();
        using (var console = new ConsoleCapture())
        {
            Assert.Null(Access(pet, "Fail", 256));
            var logged = Assert.Single(console.Messages);
            Assert.Equal(LogChannel.Exception, logged.Channel);
            Assert.Contains("broken", logged.Text, StringComparison.Ordinal);
        }

        Assert.Null(Access(pet, "Grow", 256, ["five"]));
        Assert.Null(Access(pet, "Grow", 256, []));
    }

    /// <summary>
    /// Whole values that fit an int become int, so 2.0 turns into 2; other numbers become float,
    /// including 4294967296, which is beyond the int range. Booleans and strings pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(5L, 5)]
    [InlineData(2.0, 2)]
    [InlineData(2.5, 2.5f)]
    [InlineData(4294967296L, 4294967296f)]
    [InlineData(true, true)]
    [InlineData("7", "7")]
    public void Normalisation_turns_values_into_booleans_ints_or_floats(object value, object expected)
    {
        object?[] parameters = [value, null];
        // Works in place on the array, and a null entry stays null.
        ScriptMemberAccess.Normalise(parameters);
        Assert.Equal(expected, parameters[0]);
        Assert.Null(parameters[1]);
    }

    /// <summary>
    /// Uses the plain runtime with no world around it, so the library must work from its
    /// registration alone. Uid('a_b') returns the part after the underscore.
    /// </summary>
    [Fact]
    public void Registration_binds_the_library_into_a_bare_state()
    {
        UtilScriptTypes.Register(runtime.Bindings);

        Assert.Equal(new object?[] { "b", "kvt.zip", "Android" }, runtime.DoString(
            "return LuaFramework.Util.Uid('a_b'), LuaFramework.AppConst.LuaPackFix, LuaFramework.LuaConst.osDir"));
    }

    private object? Access(object o, string member, int flags, object?[]? parameters = null) =>
        ScriptMemberAccess.Access(runtime.Bindings, o, member, flags, parameters);

#pragma warning disable CA2211 // a fixture with members of every kind, as scripts see them
    /// <summary>
    /// Offers static and instance fields, properties and methods, so each access path has a target.
    /// It is public, as are the types below, so visibility is not what gets them refused.
    /// </summary>
    public class Pet
    {
        public static int Count = 2;

        public int Age;

        public static string Kind => "Pet";

        public string Name { get; set; } = string.Empty;

        public static string Describe(string text, int number) => text + ":" + number;

        public int Grow(int years) => Age + years;

        public float Scale(float a, double b) => (float)(a + b);

        public string Answer(bool yes) => yes ? "yes" : "no";

        /// <summary>
        /// Its message is what the log entry is searched for.
        /// </summary>
        public void Fail() => throw new InvalidOperationException("broken");
    }

    public sealed class Kitten : Pet
    {
        public int Whiskers { get; set; } = 12;
    }

    public sealed class Unregistered
    {
        public string Secret => "hidden";
    }
#pragma warning restore CA2211
}

/*
 * Checks which cameras the static lookups on Camera find, and in what order. The tests vary the
 * tag, the enabled flag, the active state and the depth of cameras made through CameraFixture,
 * then query again, so the lookups must reflect the state at the time of the call.
 */
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Cameras;

public sealed class CameraLookupTests
{
    [Fact]
    public void The_main_camera_is_the_first_enabled_camera_on_an_active_object_tagged_for_it()
    {
        using var scene = new CameraFixture();
        var disabled = scene.AddCamera("Disabled", Tags.MainCamera);
        disabled.Enabled = false;
        var inactive = scene.AddCamera("Inactive", Tags.MainCamera);
        inactive.SceneObject.SetActive(false);
        var main = scene.AddCamera("Main", Tags.MainCamera);
        scene.AddCamera("Later", Tags.MainCamera);

        Assert.Same(main, Camera.Main);
        Assert.Same(main, Camera.MainOrNull);

        // Enabling the camera made first displaces the current main one, so precedence goes by
        // creation and not by when a camera was enabled.
        disabled.Enabled = true;
        Assert.Same(disabled, Camera.FindMain(scene.World.World));
    }

    [Fact]
    public void Without_a_main_camera_the_lookup_raises_the_engine_error_and_the_nullable_one_gives_null()
    {
        using var scene = new CameraFixture(); // its camera is untagged
        var tagged = scene.AddCamera("Main", Tags.MainCamera);
        tagged.SceneObject.SetActive(false);

        var error = Assert.Throws<MissingMainCameraException>(() => Camera.Main);
        Assert.Contains("MainCamera", error.Message, StringComparison.Ordinal);
        Assert.Null(Camera.MainOrNull);

        // The object is made active again before it is destroyed, so the null below comes from the
        // destruction and not from the inactive state.
        tagged.SceneObject.SetActive(true);
        EngineObject.DestroyImmediate(tagged.SceneObject);
        Assert.Null(Camera.MainOrNull);
    }

    [Fact]
    public void All_cameras_are_the_enabled_active_ones_by_depth()
    {
        using var scene = new CameraFixture();
        scene.Camera.Depth = 0f;
        var ui = scene.AddCamera("UI");
        ui.Depth = 10f;
        var background = scene.AddCamera("Background");
        background.Depth = -1f;
        var child = scene.AddCamera("Child");
        child.Transform.SetParent(scene.Camera.Transform);
        scene.AddCamera("Off").Enabled = false;
        scene.AddCamera("Hidden").SceneObject.SetActive(false);

        // Child is given no depth of its own and follows Camera, which has depth 0. Off and Hidden
        // are left out for being disabled and inactive.
        Assert.Equal(["Background", "Camera", "Child", "UI"], Camera.AllCameras.Select(c => c.Name));
    }
}

/*
 * Checks that animation clips, controllers and prefabs written into bundles load back and work
 * together. Each test packs JSON files with a BundleWriter; the loading tests then read the bytes
 * through one BundleCatalog, which lets an asset in one bundle refer by path to an asset in
 * another. The prefab test also steps a world to see the loaded clip move a bone.
 */
using System.Text;
using PetHost.Engine.Animation;
using PetHost.Engine.Bundles;
using PetHost.Engine.Serialization;
using PetHost.Engine.Tests.Bundles;

namespace PetHost.Engine.Tests.Animation;

public sealed class AnimationBundleTests
{
    /// <summary>
    /// A key is time, x, y, z, so Root rises from y = 0 to y = 1 in 1.5 seconds. No length is
    /// given, and the clip takes it from the last key.
    /// </summary>
    private const string ClipJson = """{"bones": [{"path": "Root", "position": [[0, 0, 0, 0], [1.5, 0, 1, 0]]}]}""";
    /// <summary>
    /// Names the clip by its asset path, which must match the path passed to AddFile.
    /// </summary>
    private const string ControllerJson = """{"states": [{"name": "Idle", "clip": "Assets/Anim/Idle.anim"}]}""";

    [Fact]
    public void Clips_and_controllers_come_from_bundles_and_controllers_find_clips_in_other_bundles()
    {
        var catalog = new BundleCatalog();
        var clips = new BundleWriter(BundleFixture.UniqueName("clips"));
        clips.AddFile("Assets/Anim/Idle.anim", Encoding.UTF8.GetBytes(ClipJson));
        var pets = new BundleWriter(BundleFixture.UniqueName("pets"));
        pets.AddFile("Assets/Anim/Pet.controller", Encoding.UTF8.GetBytes(ControllerJson));
        // Both bundles go into the same catalog, and the clip's bundle is loaded before the
        // controller is asked for.
        var clipBundle = catalog.LoadFromStream(new MemoryStream(clips.ToArray()))!;
        var petBundle = catalog.LoadFromStream(new MemoryStream(pets.ToArray()))!;

        var clip = clipBundle.LoadAsset<AnimationClip>("Assets/Anim/Idle.anim")!;
        var controller = petBundle.LoadAsset<AnimatorController>("Assets/Anim/Pet.controller")!;

        Assert.Equal(("Idle", 1.5f), (clip.Name, clip.Length));
        Assert.Equal("Pet", controller.Name);
        // Same instance, not an equal copy: the controller shares the clip that the other bundle
        // handed out.
        Assert.Same(clip, Assert.Single(controller.AnimationClips));
    }

    [Fact]
    public void A_prefab_animator_takes_its_controller_from_the_bundles_and_animates_its_copy()
    {
        using var test = new TestWorld(frameStep: 0.25);
        var catalog = new BundleCatalog();
        var writer = new BundleWriter(BundleFixture.UniqueName("pet"));
        writer.AddFile("Assets/Anim/Idle.anim", Encoding.UTF8.GetBytes(ClipJson));
        writer.AddFile("Assets/Anim/Pet.controller", Encoding.UTF8.GetBytes(ControllerJson));
        writer.AddFile("Assets/Pet.prefab", Encoding.UTF8.GetBytes("""
            {
              "name": "Pet",
              "components": [{ "type": "Animator", "fields": { "runtimeAnimatorController": { "asset": "Assets/Anim/Pet.controller" } } }],
              "children": [{ "name": "Root" }]
            }
            """));
        var bundle = catalog.LoadFromStream(new MemoryStream(writer.ToArray()))!;

        // The prefab's child is called Root to match the track's path, which is relative to the
        // object with the Animator.
        var pet = bundle.LoadAsset<ObjectTemplate>("Assets/Pet.prefab")!.Instantiate();
        test.Step(3);

        var animator = pet.GetComponent<Animator>()!;
        Assert.Same(bundle.LoadAsset<AnimatorController>("Assets/Anim/Pet.controller"), animator.RuntimeAnimatorController);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Three frames of 0.25 s make 0.75 s, half of the clip's 1.5 s, so y is halfway from 0 to
        // 1.
        Assert.Equal(0.5f, pet.Transform.Find("Root")!.LocalPosition.Y, 4);
        catalog.UnloadAll(unloadAllLoadedObjects: true);
    }

    [Fact]
    public void A_malformed_clip_is_refused_when_the_bundle_is_written()
    {
        var writer = new BundleWriter(BundleFixture.UniqueName("bad"));

        // The exception comes from AddFile itself, so the content is parsed when added and not
        // first on loading.
        var error = Assert.Throws<InvalidDataException>(() => writer.AddFile("Assets/Anim/Bad.anim", Encoding.UTF8.GetBytes("""{"bones": 3}""")));

        Assert.Contains("Bad", error.Message, StringComparison.Ordinal);
    }
}

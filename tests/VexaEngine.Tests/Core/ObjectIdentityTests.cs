/*
 * Checks that instance ids are positive and not shared between objects, components and assets, and
 * what ObjectFlags do to scene listings and clones. The tests build small scenes, change flags
 * directly and read the result at once, without running a frame.
 */
namespace VexaEngine.Tests.Core;

/// <summary>Instance ids and the hidden and not-saved flags.</summary>
public class ObjectIdentityTests : EngineTest
{
    [Fact]
    public void Objects_components_and_assets_have_ids_of_their_own_and_clones_get_new_ones()
    {
        var a = new SceneObject("a");
        var camera = a.AddComponent<Camera>();
        var b = SceneObject.Clone(a);
        var material = new Material(Shader.Find(Shader.DefaultName)!);
        // Mixes originals with copies, namely a cloned object, its camera and a copied material,
        // so an id carried over by copying would show up as a duplicate.
        int[] ids = [a.InstanceId, a.Transform.InstanceId, camera.InstanceId, b.InstanceId, b.GetComponent<Camera>()!.InstanceId,
            material.InstanceId, new Material(material).InstanceId, Render.WhiteTexture.InstanceId];
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(a.InstanceId, a.InstanceId);
    }

    [Fact]
    public void Hidden_objects_are_left_out_of_scene_listings_but_still_found_by_name()
    {
        var shown = new SceneObject("shown");
        var reflection = new SceneObject("Mirror Refl Camera") { Flags = ObjectFlags.HiddenAndNotSaved };
        reflection.AddComponent<Camera>().Flags = ObjectFlags.NotSaved;
        var scene = shown.Scene!;
        Assert.Contains(shown, scene.RootObjects);
        Assert.DoesNotContain(reflection, scene.RootObjects);
        // RootCount has to leave out hidden roots as well, or loops that use it as a bound would
        // run past the list.
        Assert.Equal(scene.RootObjects.Count, scene.RootCount);
        Assert.Same(reflection, SceneObject.Find("Mirror Refl Camera"));
        // With only NotSaved left the object is listed again, so it is the hidden part of the
        // combined flag that keeps it out.
        reflection.Flags = ObjectFlags.NotSaved;
        Assert.Contains(reflection, scene.RootObjects);
    }

    [Fact]
    public void A_clone_keeps_the_flags_of_its_objects_and_components()
    {
        var a = new SceneObject("a") { Flags = ObjectFlags.Hidden };
        a.AddComponent<Camera>().Flags = ObjectFlags.NotSaved;
        var b = SceneObject.Clone(a);
        Assert.Equal(ObjectFlags.Hidden, b.Flags);
        Assert.Equal(ObjectFlags.NotSaved, b.GetComponent<Camera>()!.Flags);
        // Each part takes the flags of its own counterpart; the object's Hidden does not spread to
        // its transform.
        Assert.Equal(ObjectFlags.None, b.Transform.Flags);
    }
}

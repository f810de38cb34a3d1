/*
 * Checks two limits on templates: how many objects one may build and how deep its JSON may nest.
 * Both must surface as a TemplateException, raised from building or instantiating the template.
 */
using System.Text;

namespace VexaEngine.Tests.Bundles;

public class HostileTemplateTests : BundleTest
{
    /// <summary>
    /// Builds a root with the given number of direct children, so the object count is children + 1.
    /// </summary>
    static byte[] Flat(int children)
        => Encoding.UTF8.GetBytes("{\"root\":{\"name\":\"R\",\"children\":[" + string.Join(",", Enumerable.Repeat("{\"name\":\"c\"}", children)) + "]}}");

    [Fact]
    public void A_template_building_more_objects_than_the_cap_is_refused_and_builds_nothing()
    {
        var t = new ObjectTemplate("Many", Flat(ContentLimits.MaxTemplateObjects));
        var e = Assert.Throws<TemplateException>(() => t.Instantiate());
        Assert.Contains($"{ContentLimits.MaxTemplateObjects + 1} objects, more than the {ContentLimits.MaxTemplateObjects}", e.Message);
        // The count is checked before building starts, so not even the root is left in the scene.
        Assert.Null(SceneObject.Find("R"));
        // One child fewer, plus the root, lands exactly on the cap, which is allowed.
        Assert.NotNull(new ObjectTemplate("Enough", Flat(ContentLimits.MaxTemplateObjects - 1)).Instantiate());
    }

    [Fact]
    public void Nesting_deeper_than_the_JSON_reader_goes_is_a_template_error()
    {
        var deep = new StringBuilder("{\"root\":");
        // Each round opens an object and an array, so 200 rounds with the outer and the leaf
        // object nest 402 deep.
        for (int i = 0; i < 200; i++) deep.Append("{\"name\":\"n\",\"children\":[");
        deep.Append("{\"name\":\"leaf\"}");
        for (int i = 0; i < 200; i++) deep.Append("]}");
        deep.Append('}');
        var e = Assert.Throws<TemplateException>(() => new ObjectTemplate("Deep", Encoding.UTF8.GetBytes(deep.ToString())).Instantiate());
        Assert.Contains("not valid JSON", e.Message);
    }
}

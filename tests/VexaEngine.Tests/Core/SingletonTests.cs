/*
 * Exercises a component type that has one instance, made on the first read of Instance and kept
 * across scene loads. The tests follow its life from creation, through a rival added by hand, to
 * destruction and a fresh start.
 */
namespace VexaEngine.Tests.Core;

public class SingletonTests : EngineTest
{
    public class Manager : SingletonComponent<Manager>
    {
        public int Inits;
        protected override void OnInit() => Inits++;
    }

    [Fact]
    public void Instance_creates_one_kept_object_named_after_the_type()
    {
        // Has to be checked before Instance is read, because that read creates the object.
        Assert.False(Manager.IsInited);
        var m = Manager.Instance;
        Assert.True(Manager.IsInited);
        Assert.Same(m, Manager.Instance);
        Assert.Equal("[Manager]", m.SceneObject.Name);
        Assert.True(m.SceneObject.KeepAcrossLoads);
        Assert.Equal(1, m.Inits);
        Scenes.Register("Next");
        Scenes.Load("Next");
        Host.RunFrames(1);
        Assert.Same(m, Manager.Instance);
    }

    [Fact]
    public void A_second_instance_destroys_its_own_object()
    {
        var first = Manager.Instance;
        var other = new SceneObject("other");
        var second = other.AddComponent<Manager>();
        // The frame lets the destruction take effect. The newcomer takes its whole object with it,
        // not just the component.
        Host.RunFrames(1);
        Assert.True(other.IsDestroyed);
        // Compares with == because Assert.Null looks at the reference itself and would bypass an
        // operator defined by the type.
        Assert.True(second == null);
        Assert.Same(first, Manager.Instance);
        Assert.Contains(Logs.Messages(LogLevel.Warning), w => w.Contains("second Manager"));
    }

    [Fact]
    public void After_the_instance_is_destroyed_a_new_one_is_made_on_demand()
    {
        var first = Manager.Instance;
        SceneObject.Destroy(first.SceneObject);
        Host.RunFrames(1);
        Assert.False(Manager.IsInited);
        var again = Manager.Instance;
        Assert.NotSame(first, again);
    }
}

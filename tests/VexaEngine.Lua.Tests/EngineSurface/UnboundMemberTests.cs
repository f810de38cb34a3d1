/*
 * Each case makes an engine object in Lua, reads one member that is not bound and expects an error
 * that names this member.
 */
namespace VexaEngine.Lua.Tests.EngineSurface;

/// <summary>Members content does not need stay out of reach, even on bound types.</summary>
public class UnboundMemberTests : EngineSurfaceTest
{
    [Theory]
    [InlineData("VexaEngine.SceneObject.New('a')", "Components")]
    [InlineData("VexaEngine.SceneObject.New('a')", "DestroyNow")]
    [InlineData("VexaEngine.SceneObject.New('a').Transform", "LocalToWorld")]
    [InlineData("VexaEngine.SceneObject.New('a'):AddComponent('Camera')", "ProjectionMatrix")]
    [InlineData("VexaEngine.SceneObject.New('a'):AddComponent('Image')", "CanvasRenderer")]
    [InlineData("VexaEngine.SceneObject.New('a'):AddComponent('Button')", "ClickHandlers")]
    [InlineData("VexaEngine.WebRequest.Get('file:///nothing')", "Handler")]
    public void Members_without_the_attribute_are_unreachable(string expression, string member)
    {
        // The first case becomes "return (VexaEngine.SceneObject.New('a')).Components". The return
        // is needed because Lua does not accept a bare member read as a statement.
        Assert.Contains($"no member named '{member}'", Fails($"return ({expression}).{member}"));
    }
}
